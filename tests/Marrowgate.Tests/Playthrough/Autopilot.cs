using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// Plays with the floating joystick as a thumb would: presses on the survivor where the main camera shows it,
/// then every few frames bends the drag towards whatever the goal names. The view looks down along +z, so a
/// drag to the right of the screen is world +x and a drag up the screen is world +z.
/// </summary>
public sealed class Autopilot(GameTestHost game)
{
    /// <summary>Frames between two aims of the drag.</summary>
    public const int AimEvery = 4;

    /// <summary>The drag's length in window pixels: beyond the knob's radius, so the survivor runs at full strength.</summary>
    public const float Reach = 70f;

    Vector2? anchor;
    Vector2 finger;
    Vector3? goalSeen;
    float bestDistance;
    int aimsWithoutProgress;
    bool flipSide;
    int orbitTurn;
    int lastOrbitTurn;

    /// <summary>The grid of the level being played, if known: the pilot then walks its floor cells round the walls.</summary>
    public LevelLayout? Layout { get; set; }

    /// <summary>A point to keep clear of, as a player walks round the exit while there is still something to do.</summary>
    public Vector3? Avoid { get; set; }

    /// <summary>Within this distance of <see cref="Avoid"/> the pilot never heads at it, only round it.</summary>
    public float AvoidRange { get; set; } = 3.2f;

    /// <summary>Frames played by this pilot so far.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Steers towards the goal's point until <paramref name="done"/> holds; a goal of null lets the stick rest at
    /// its anchor (the survivor stands). False when the frames ran out first.
    /// </summary>
    public bool Drive(Func<Vector3?> goal, Func<bool> done, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (game.Get(done)) return true;
            if (frame % AimEvery == 0) Aim(game.Get(goal));
            game.Step();
            Frames++;
        }
        return game.Get(done);
    }

    /// <summary>Lifts the thumb: first back to the anchor, slowly, so the release is no flick (which would dash).</summary>
    public void Lift()
    {
        if (anchor is not { } a) return;
        for (var i = 1; i <= 6; i++)
        {
            game.Input.MoveTo(Vector2.Lerp(finger, a, i / 6f));
            game.Step();
        }
        game.Input.Release();
        game.Step();
        anchor = null;
    }

    /// <summary>A quick flick of the thumb along a window direction, let go at once: the survivor dashes that way.</summary>
    public void Flick(Vector2 direction)
    {
        Lift();
        var survivor = game.Get(() => PlayerController.Instance!.Transform.Position);
        var press = game.Get(() => OnScreen(survivor));
        game.Input.Press(press);
        game.Step();
        game.Input.MoveTo(press + Vector2.Normalize(direction) * Reach * 3f);
        game.Step();
        game.Input.Release();
        Frames += 2;
    }

    /// <summary>A quick click on the centre of a button: the press and its release both fall between two frames.</summary>
    public void ClickButton(Button button)
    {
        Lift();
        game.Input.Press(game.Get(() => button.GetComponent<RectTransform>()!.ScreenRect.Center));
        game.Input.Release();
        game.Step();
    }

    /// <summary>Watches the rewarded house ad a button just asked for until its countdown is over, then taps its close button.</summary>
    public void WatchTheHouseAd()
    {
        Assert.True(game.StepUntil(() => Marrowgate.Advertising.ADManager.Instance!.RewardedShowing, 60), "The rewarded ad did not start.");
        game.Step((int)MathF.Ceiling(Marrowgate.Platform.Ads.HouseAdScreen.CountdownSeconds * 60f) + 5);
        var ad = game.Get(() => GameObject.FindObjectOfType<Marrowgate.Platform.Ads.HouseAdScreen>()!);
        Assert.True(game.Get(() => ad.GameObject.ActiveInHierarchy), "No house ad is on screen.");
        ClickButton(game.Get(() => ad.closeButton!));
    }

    void Aim(Vector3? target)
    {
        var survivor = game.Get(() => PlayerController.Instance is { } p && p.GameObject.ActiveInHierarchy ? p.Transform.Position : (Vector3?)null);
        if (survivor is not { } at) return;
        if (anchor is null)
        {
            var press = game.Get(() => OnScreen(at));
            game.Input.Press(press);
            anchor = finger = press;
            return;
        }
        // Pushing without getting any nearer (a wall in the way round the avoided point): go round the other way.
        if (target is { } aim)
        {
            if (goalSeen is not { } seen || Vector3.Distance(seen, aim) > 0.5f) (goalSeen, bestDistance, aimsWithoutProgress, orbitTurn) = (aim, float.MaxValue, 0, 0);
            var distance = Vector3.Distance(at, aim);
            // The way round the other side first leads away, so it is given longer before it is given up.
            if (distance < bestDistance - 0.2f) (bestDistance, aimsWithoutProgress) = (distance, 0);
            else if (++aimsWithoutProgress > (orbitTurn != 0 ? 45 : 15))
                (flipSide, orbitTurn, aimsWithoutProgress, bestDistance) = (!flipSide, -lastOrbitTurn, 0, distance);
        }
        var heading = Heading(at, target);
        var drag = new Vector2(heading.X, -heading.Y) * Reach;
        finger = anchor.Value + drag;
        game.Input.MoveTo(finger);
    }

    /// <summary>The world direction (x, z) to run in now, or zero to stand.</summary>
    Vector2 Heading(Vector3 at, Vector3? target)
    {
        if (target is not { } goal) return Vector2.Zero;
        var from = Flat(at);
        if (Avoid is { } shun)
        {
            var centre = Flat(shun);
            var r = (from - centre).Length();
            if ((Flat(goal) - centre).Length() < AvoidRange && r < AvoidRange + 0.5f && r > 1e-3f) return Orbit(from, Flat(goal), centre);
        }
        var step = Layout is { } layout ? NextStep(layout, at, goal, Blocked) : goal;
        var flat = Flat(step) - from;
        if (flat.Length() < 0.05f) return Vector2.Zero;
        flat = Vector2.Normalize(flat);
        if (Avoid is { } passing && Flat(passing) - from is var away && away.Length() < AvoidRange && away.Length() > 1e-3f)
        {
            // Passing by: never head at it, only along its rim.
            away = Vector2.Normalize(away);
            if (Vector2.Dot(flat, away) > 0.3f)
            {
                var side = new Vector2(-away.Y, away.X);
                flat = (Vector2.Dot(side, flat) >= 0) != flipSide ? side : -side;
            }
        }
        return flat;
    }

    /// <summary>
    /// Round the avoided point at a little less than a pickup's reach, towards the goal's bearing from it: from
    /// the rim every goal near the avoided point can be reached without ever heading at it.
    /// </summary>
    Vector2 Orbit(Vector2 from, Vector2 goal, Vector2 centre)
    {
        const float radius = 2f;
        var outwards = Vector2.Normalize(from - centre);
        var tangent = new Vector2(-outwards.Y, outwards.X);
        var bearing = goal - centre;
        // The short way round, unless a wall sent the pilot the other way: then that way until the goal changes.
        lastOrbitTurn = orbitTurn != 0 ? orbitTurn : outwards.X * bearing.Y - outwards.Y * bearing.X < 0 ? -1 : 1;
        tangent *= lastOrbitTurn;
        var radial = Math.Clamp((radius - (from - centre).Length()) * 1.5f, -0.5f, 1f);
        return Vector2.Normalize(tangent + outwards * radial);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// The point to head for now on the way to the goal: the centre of the next floor cell of a shortest walk
    /// over side-by-side cells, or the goal itself once it is in this cell or the next. When the cells kept clear
    /// wall the goal in (a pickup beside the exit), or the goal lies in a cell the walk cannot stand on (a drop
    /// beside a barrel, inside the barrel's cell but clear of it), the walk ends at the free cell nearest to it.
    /// </summary>
    public static Vector3 NextStep(LevelLayout layout, Vector3 from, Vector3 goal, Func<Vector3, bool>? blocked = null)
    {
        var start = CellOf(layout, from);
        var end = CellOf(layout, goal);
        // A prop fills only the middle of its cell: the pilot may stand beside it, and a drop may lie there. A goal
        // in a wall or off the floor (a point to back off to) is headed for straight.
        if (!Standable(layout, start) || !Standable(layout, end)) return goal;
        var cameFrom = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue(start);
        while (queue.Count > 0 && !cameFrom.ContainsKey(end))
        {
            var (c, r) = queue.Dequeue();
            foreach (var next in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
            {
                if (!Walkable(layout, next) || cameFrom.ContainsKey(next)) continue;
                if (next != end && blocked?.Invoke(layout.CellCentre(next.Item1, next.Item2)) == true) continue;
                cameFrom[next] = (c, r);
                queue.Enqueue(next);
            }
        }
        var last = cameFrom.ContainsKey(end) ? end
            : cameFrom.Keys.OrderBy(k => Vector3.Distance(layout.CellCentre(k.Item1, k.Item2), goal)).First();
        if (last == start) return goal;
        var step = last;
        while (cameFrom[step] != start) step = cameFrom[step];
        return step == end ? goal : layout.CellCentre(step.Item1, step.Item2);
    }

    bool Blocked(Vector3 cell) => Avoid is { } shun && new Vector2(cell.X - shun.X, cell.Z - shun.Z).Length() < AvoidRange;

    /// <summary>
    /// Where a player hemmed in by zombies runs: the floor cell a few steps round the survivor that lies farthest from
    /// every zombie, when one is within <paramref name="pressed"/> metres; none otherwise.
    /// </summary>
    public Vector3? Flee(IReadOnlyList<Vector3> zombies, float pressed)
    {
        if (Layout is not { } layout || game.Get(PilotGoals.SurvivorAt) is not { } at) return null;
        if (!zombies.Any(z => Vector3.Distance(z, at) < pressed)) return null;
        var (c, r) = CellOf(layout, at);
        Vector3? best = null;
        var room = float.MinValue;
        for (var dr = -4; dr <= 4; dr++)
            for (var dc = -4; dc <= 4; dc++)
            {
                if (!Walkable(layout, (c + dc, r + dr))) continue;
                var p = layout.CellCentre(c + dc, r + dr) with { Y = at.Y };
                if (Vector3.Distance(p, at) < 2f) continue;
                var clear = zombies.Min(z => Vector3.Distance(z, p));
                if (clear > room) (room, best) = (clear, p);
            }
        return best;
    }

    static (int C, int R) CellOf(LevelLayout layout, Vector3 p) => (
        (int)MathF.Round(p.X / layout.CellSize + (layout.Width - 1) / 2f),
        (int)MathF.Round((layout.Depth - 1) / 2f - p.Z / layout.CellSize));

    /// <summary>A floor cell, or one a prop stands in.</summary>
    static bool Standable(LevelLayout layout, (int C, int R) cell) =>
        Walkable(layout, cell) || LevelLooks.Props.ContainsKey(layout.At(cell.C, cell.R));

    static bool Walkable(LevelLayout layout, (int C, int R) cell) => layout.At(cell.C, cell.R) is var c && c != LevelLayout.Hole && !LevelLooks.Blocks(c);

    /// <summary>Where the main camera shows a world point, in window pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No camera shows the scene.");
        var size = game.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(world, size.X, size.Y);
        return new Vector2(Math.Clamp(p.X, 20f, size.X - 20f), Math.Clamp(p.Y, 20f, size.Y - 20f));
    }
}

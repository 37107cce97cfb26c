using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// On the drawn camera: every frame, the walls between it and the survivor, or between it and the enemies close to the
/// survivor, fade to see-through and the others come back, so neither the survivor nor what is about to reach it is
/// hidden by the near side of a room. The survivor is the in-game camera's target.
/// </summary>
public sealed class SeeThroughFader : Component
{
    /// <summary>The heights above the survivor's feet looked at: its feet and its head.</summary>
    static readonly float[] SightHeights = [0.3f, 1.6f];
    /// <summary>How thick the line of sight is, so a wall that hides half the survivor fades too.</summary>
    public const float SightRadius = 0.4f;
    /// <summary>The end of the sight line stops this short of the survivor, so a wall it leans on from behind stays solid.</summary>
    public const float StopShort = 0.6f;

    /// <summary>How near the survivor an enemy must stand for the walls hiding it to fade.</summary>
    public const float EnemyReach = 9f;
    /// <summary>At most this many enemies are looked past in a frame, so a crowd costs no more than a few.</summary>
    public const int MostEnemies = 6;

    public CameraControl? Control;
    readonly Vector3[] near = new Vector3[MostEnemies];

    protected override void LateUpdate()
    {
        var target = Control?.inGameCamera?.Follow;
        var walls = SeeThroughWall.AllEnabled;
        var dt = Time.DeltaTime;
        if (!target.IsLive())
        {
            for (var i = 0; i < walls.Count; i++) walls[i].Fade(false, dt);
            return;
        }
        var eye = Transform.Position;
        var feet = target!.Position;
        var count = NearEnemies(feet);
        var (reachMin, reachMax) = SightBounds(eye, feet, near.AsSpan(0, count));
        for (var i = 0; i < walls.Count; i++)
        {
            var (min, max) = walls[i].WorldBox();
            var inView = !Apart(min, max, reachMin, reachMax);
            var hides = inView && Hides(eye, feet, min, max);
            for (var k = 0; inView && k < count && !hides; k++) hides = Hides(eye, near[k], min, max);
            walls[i].Fade(hides, dt);
        }
    }

    /// <summary>
    /// How far past a line of sight's own thickness a wall must stand to be passed over untested: far more than the
    /// rounding of the slab test, so a wall outside the bounds is one that no line crosses.
    /// </summary>
    const float BoundsMargin = 0.01f;

    /// <summary>
    /// The box holding every line of sight of this frame (from the eye to the survivor and to each near enemy), grown
    /// by the lines' thickness and a margin: a wall whose box stays outside it hides nothing, and most of a level's
    /// walls are told so by six comparisons instead of a slab test per line.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) SightBounds(Vector3 eye, Vector3 feet, ReadOnlySpan<Vector3> enemies)
    {
        var (min, max) = (eye, eye);
        for (var k = -1; k < enemies.Length; k++)
        {
            var at = k < 0 ? feet : enemies[k];
            foreach (var height in SightHeights)
            {
                if (!SightEnd(eye, at, height, out var end)) continue;
                // Component by component, so a coordinate that is not a number spoils the bounds and every wall is tested.
                min = new Vector3(MathF.Min(min.X, end.X), MathF.Min(min.Y, end.Y), MathF.Min(min.Z, end.Z));
                max = new Vector3(MathF.Max(max.X, end.X), MathF.Max(max.Y, end.Y), MathF.Max(max.Z, end.Z));
            }
        }
        var grow = new Vector3(SightRadius + BoundsMargin);
        return (min - grow, max + grow);
    }

    /// <summary>Whether two boxes are apart along some axis; a box with a coordinate that is not a number is apart from none.</summary>
    public static bool Apart(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax) =>
        min.X > otherMax.X || max.X < otherMin.X || min.Y > otherMax.Y || max.Y < otherMin.Y || min.Z > otherMax.Z || max.Z < otherMin.Z;

    /// <summary>Fills <see cref="near"/> with the feet of the live enemies within reach of the survivor, the first found; returns how many.</summary>
    int NearEnemies(Vector3 feet)
    {
        if (ZombieManager.Instance is not { } registry) return 0;
        var enemies = registry.AllZombies;
        var count = 0;
        for (var i = 0; i < enemies.Count && count < MostEnemies; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsLive() || !enemy.GameObject.ActiveInHierarchy) continue;
            var at = enemy.Transform.Position;
            var offset = at - feet;
            offset.Y = 0f;
            if (offset.LengthSquared() <= EnemyReach * EnemyReach) near[count++] = at;
        }
        return count;
    }

    /// <summary>Whether a box stands between the eye and a survivor standing at <paramref name="feet"/>.</summary>
    public static bool Hides(Vector3 eye, Vector3 feet, Vector3 min, Vector3 max)
    {
        foreach (var height in SightHeights)
            if (SightEnd(eye, feet, height, out var end) && SeeThroughWall.SegmentCrosses(eye, end, min, max, SightRadius)) return true;
        return false;
    }

    /// <summary>Where the line of sight from the eye to a height above <paramref name="feet"/> ends; false when the eye is too close for one.</summary>
    static bool SightEnd(Vector3 eye, Vector3 feet, float height, out Vector3 end)
    {
        var point = feet + new Vector3(0f, height, 0f);
        var toEye = eye - point;
        var length = toEye.Length();
        if (length <= StopShort)
        {
            end = default;
            return false;
        }
        end = point + toEye * (StopShort / length);
        return true;
    }
}

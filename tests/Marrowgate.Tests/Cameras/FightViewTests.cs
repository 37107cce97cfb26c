using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Cameras;

/// <summary>The view of a fight in the first level: where the survivor sits on a portrait screen, and walls in the way.</summary>
[Collection("Game")]
public sealed class FightViewTests
{
    const float Width = 540f, Height = 960f;

    /// <summary>The first sewer level in play, its zombies gone, the survivor hard to kill.</summary>
    static GameTestHost Playing()
    {
        var game = new GameTestHost(boot: false, placeSurvivor: true);
        game.Prefs.SetInt("DoneTutorial", 1);
        SceneLoadManager.LaunchSewer = false;
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal("Sewers_1", game.ActiveScene!.Name);
        game.Do(() =>
        {
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) zombie.GameObject.SetActive(false);
            PlayerController.Instance!.PlayerHealthController!.SetMaxHealth(1e9);
            GameManager.Instance!.SetGameState(GameState.InGame);
        });
        // The blend from the opening view is over.
        game.Step(150);
        return game;
    }

    static Vector3 OnScreen(GameTestHost game, Vector3 world) =>
        game.Get(() => Camera.Main!.WorldToScreenPoint(world, Width, Height));

    static Vector3 Survivor(GameTestHost game) => game.Get(() => PlayerController.Instance!.Transform.Position);

    static void Walk(GameTestHost game, Vector2 drag, int frames)
    {
        game.Input.Press(new Vector2(270f, 600f));
        game.Step();
        game.Input.MoveTo(new Vector2(270f, 600f) + drag);
        game.Step(frames);
        game.Input.Release();
        game.Step();
    }

    [Fact]
    public void TheSurvivorSitsNearTheMiddleWithMoreRoomAheadAndTheRoomFitsAcross()
    {
        using var game = Playing();
        var at = Survivor(game);
        var screen = OnScreen(game, at);
        // Standing at the start, it faces up the level: a little below the middle, more of the level above it.
        Assert.InRange(screen.X / Width, 0.45f, 0.55f);
        Assert.InRange(screen.Y / Height, 0.52f, 0.68f);
        // The start room's two side walls (seven cells of 2 between them) are both in sight at the survivor's row.
        var room = LevelScene.LayoutFor("Sewers_1", Path.Combine(game.Setup.ContentFolder, "levels"));
        var west = OnScreen(game, at with { X = room.CellCentre(2, 11).X + room.CellSize / 2f });
        var east = OnScreen(game, at with { X = room.CellCentre(10, 11).X - room.CellSize / 2f });
        Assert.True(west.X >= 0f && east.X <= Width, $"The room runs off a portrait window: its walls show at {west.X:0} and {east.X:0} px.");
        // Close enough to read: a zombie's width (about 0.6) is at least a dozen pixels.
        var zombie = OnScreen(game, at + new Vector3(0.6f, 0f, 0f)).X - screen.X;
        Assert.True(zombie >= 12f, $"A zombie is {zombie:0.#} px across.");

        // Walking east, the view runs ahead: the survivor moves left of the middle.
        Walk(game, new Vector2(90f, 0f), 40);
        game.Step(40);
        var east2 = OnScreen(game, Survivor(game));
        Assert.True(east2.X / Width < 0.42f, $"Walking east the survivor sits at {east2.X / Width:0.00} of the width.");
    }

    [Fact]
    public void AWallBetweenTheCameraAndTheSurvivorFadesAndComesBackWhenItNoLongerHides()
    {
        using var game = Playing();
        var room = LevelScene.LayoutFor("Sewers_1", Path.Combine(game.Setup.ContentFolder, "levels"));
        // Against the south wall of the start room, the wall's near face is between the survivor and the camera.
        var againstSouth = room.CellCentre(6, 11) - new Vector3(0f, 0f, room.CellSize / 2f - SurvivorTemplate.BodyRadius - 0.05f);
        Place(game, againstSouth);
        game.Step(30);
        var south = game.Get(() => SeeThroughWall.AllEnabled.Where(w => w.IsHiding).Select(w => w.WorldBox()).ToList());
        Assert.NotEmpty(south);
        Assert.All(south, box => Assert.True(box.Max.Z <= againstSouth.Z, "A wall beyond the survivor faded."));
        Assert.True(game.Get(() => SeeThroughWall.AllEnabled.Where(w => w.IsHiding).All(w => w.GetComponent<ShapeRenderer>()!.Color.A <= SeeThroughWall.SeeThroughAlpha + 1e-4f)));

        // Up the corridor nothing stands in the way, and every wall is solid again.
        Place(game, room.CellCentre(6, 7));
        game.Step(30);
        Assert.True(game.Get(() => SeeThroughWall.AllEnabled.All(w => !w.IsHiding && w.GetComponent<ShapeRenderer>()!.Color.A == 1f)));
    }

    [Fact]
    public void AWallHidingAZombieNearTheSurvivorFadesWhileTheZombieStandsThere()
    {
        using var game = Playing();
        var room = LevelScene.LayoutFor("Sewers_1", Path.Combine(game.Setup.ContentFolder, "levels"));
        // The survivor in the narrow way above the start room; a zombie against the room's south wall, which hides it.
        var survivorAt = room.CellCentre(6, 9);
        var againstSouth = room.CellCentre(6, 11) - new Vector3(0f, 0f, room.CellSize / 2f - 0.35f);
        Assert.InRange(Vector3.Distance(survivorAt, againstSouth), 0f, SeeThroughFader.EnemyReach);
        Place(game, survivorAt);
        game.Step(20);
        List<(Vector3 Min, Vector3 Max)> SouthHiding() =>
            game.Get(() => SeeThroughWall.AllEnabled.Where(w => w.IsHiding).Select(w => w.WorldBox()).Where(b => b.Max.Z <= againstSouth.Z + 0.5f).ToList());
        Assert.Empty(SouthHiding());

        var zombie = game.Get(() => Engine.Core.GameObject.FindObjectsOfType<Marrowgate.Zombies.TargetableEnemyController>(includeInactive: true).First());
        game.Do(() => zombie.GameObject.SetActive(true));
        // Held against the wall, as a zombie pressing along it.
        for (var i = 0; i < 20; i++)
        {
            game.Do(() => zombie.Transform.Position = againstSouth);
            game.Step();
        }
        Assert.NotEmpty(SouthHiding());

        game.Do(() => zombie.GameObject.SetActive(false));
        game.Step(20);
        Assert.Empty(SouthHiding());
    }

    static void Place(GameTestHost game, Vector3 at) => game.Do(() =>
    {
        var body = PlayerController.Instance!.GetComponent<Rigidbody>()!;
        body.Position = at;
    });

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "a wall just south", new Vector3(-5f, 0f, -2f), new Vector3(5f, 3f, -1f), true },
        { "a wall just north", new Vector3(-5f, 0f, 1f), new Vector3(5f, 3f, 2f), false },
        { "a wall it leans on from the south side", new Vector3(-5f, 0f, 0.35f), new Vector3(5f, 3f, 2f), false },
        { "a wall far east", new Vector3(4f, 0f, -6f), new Vector3(6f, 3f, 6f), false },
        { "a floor tile south", new Vector3(-5f, -0.5f, -4f), new Vector3(5f, 0f, -1f), false },
        { "a tall pillar half way to the camera", new Vector3(-0.5f, 0f, -5f), new Vector3(0.5f, 14f, -4f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ABoxHidesTheSurvivorOnlyWhenItCrossesTheLineOfSight(string box, Vector3 min, Vector3 max, bool hides)
    {
        var eye = new Vector3(0f, 22f, -9f);
        Assert.True(SeeThroughFader.Hides(eye, Vector3.Zero, min, max) == hides, box);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3[]> Sights => new()
    {
        { "the fight camera, no enemy near", new Vector3(0f, 22f, -9f), Vector3.Zero, [] },
        { "the fight camera, enemies all round", new Vector3(3f, 22f, -9f), new Vector3(1f, 0f, 2f), [new(-6f, 0f, 1f), new(5f, 0.2f, 7f), new(0f, 0f, -8f)] },
        { "an eye level with the survivor", new Vector3(-7f, 1f, 0.5f), Vector3.Zero, [new(2f, 0f, 2f)] },
        { "an eye nearer the feet than the line stops short", new Vector3(0f, 0.5f, 0.2f), Vector3.Zero, [new(0f, 0f, 4f)] },
    };

    /// <summary>
    /// The fader skips the walls outside the bounds of the frame's lines of sight: boxes strewn along and beside those
    /// lines (many just touching their thickness) must never hide a sight line while lying outside the bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sights))]
    public void NoBoxThatHidesALineOfSightLiesOutsideTheSightBounds(string sight, Vector3 eye, Vector3 feet, Vector3[] enemies)
    {
        var (boundsMin, boundsMax) = SeeThroughFader.SightBounds(eye, feet, enemies);
        var rng = new Random(41);
        int hiding = 0, apart = 0;
        for (var i = 0; i < 4000; i++)
        {
            var target = i % (enemies.Length + 1) == 0 ? feet : enemies[i % (enemies.Length + 1) - 1];
            // A point on the line from the target up to the eye, pushed sideways about as far as the line is thick.
            var along = Vector3.Lerp(target + new Vector3(0f, rng.NextSingle() * 2f, 0f), eye, rng.NextSingle() * 1.2f - 0.1f);
            var side = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * (4f * SeeThroughFader.SightRadius);
            var half = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * (i % 3 == 0 ? 3f : 0.2f);
            var (min, max) = (along + side - half, along + side + half);
            var hides = SeeThroughFader.Hides(eye, feet, min, max) || enemies.Any(e => SeeThroughFader.Hides(eye, e, min, max));
            var outside = SeeThroughFader.Apart(min, max, boundsMin, boundsMax);
            Assert.False(hides && outside, $"{sight}: a box from {min} to {max} hides a line of sight but lies outside the bounds.");
            if (hides) hiding++;
            if (outside) apart++;
        }
        // The strewn boxes both hide lines and miss the bounds, so the check above met both kinds.
        Assert.True(hiding > 0 && apart > 0, $"{sight}: {hiding} boxes hid a line, {apart} lay outside the bounds.");
    }

    [Fact]
    public void AWallsBoxFollowsItsShapeWhenTheWallMovesOrIsResized()
    {
        using var host = new Engine.Loop.GameHost();
        host.Invoke(() =>
        {
            var go = new Engine.Core.GameObject("wall");
            var shape = go.AddComponent<ShapeRenderer>();
            var wall = go.AddComponent<SeeThroughWall>();
            (Vector3, Vector3) Expected()
            {
                var m = shape.DrawMatrix;
                var half = new Vector3(
                    MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                    MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                    MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
                return (m.Translation - half, m.Translation + half);
            }
            shape.Size = new Vector3(4f, 3f, 1f);
            Assert.Equal(Expected(), wall.WorldBox());
            go.Transform.Position = new Vector3(10f, 0f, -3f);
            Assert.Equal(Expected(), wall.WorldBox());
            shape.Size = new Vector3(1f, 3f, 6f);
            Assert.Equal(Expected(), wall.WorldBox());
            shape.Offset = new Vector3(0f, 1.5f, 0f);
            Assert.Equal(Expected(), wall.WorldBox());
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            Assert.Equal(Expected(), wall.WorldBox());
            Assert.Equal((new Vector3(7f, 0f, -3.5f), new Vector3(13f, 3f, -2.5f)), RoundedBox(wall.WorldBox()));
        });
    }

    static (Vector3, Vector3) RoundedBox((Vector3 Min, Vector3 Max) box) =>
        (Round(box.Min), Round(box.Max));

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

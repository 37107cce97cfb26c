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
}

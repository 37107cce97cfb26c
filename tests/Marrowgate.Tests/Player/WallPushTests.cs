using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Player;

/// <summary>The survivor's body against the walls of the first level: pressed by the crowd, or running along them.</summary>
[Collection("Game")]
public sealed class WallPushTests
{
    /// <summary>The cell west of the survivor's start is wall, and so is the row south of it.</summary>
    const int WallColumn = 2, Row = 11;

    [Fact]
    public void ACrowdPressingTheSurvivorAgainstAWallLeavesItsBodyOutsideTheWall()
    {
        using var level = new WallLevel();
        level.Game.Do(() =>
        {
            var zombies = ZombieManager.Instance!.AllZombies.ToList();
            for (var i = 0; i < zombies.Count; i++)
            {
                var spot = level.Start + new Vector3(1.2f + 0.6f * (i / 3), 0f, (i % 3 - 1) * 0.9f);
                if (zombies[i].GetComponent<Rigidbody>() is { } body) body.Position = spot;
                zombies[i].Transform.Position = spot;
                zombies[i].HealthController!.SetMaxHealth(1e9);
            }
        });

        var deepest = level.DeepestOver(240);

        Assert.True(deepest < 0.05f, $"The survivor's body went {deepest:0.###} into a wall.");
    }

    [Fact]
    public void RunningAlongAWallIntoACornerLeavesTheBodyOutsideBothWalls()
    {
        using var level = new WallLevel();
        var game = level.Game;
        game.Do(() =>
        {
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) zombie.GameObject.SetActive(false);
            var body = PlayerController.Instance!.GetComponent<Rigidbody>()!;
            body.Position = level.Start + new Vector3(0f, 0f, 2f);
        });
        // The thumb drags down the screen and a little left: south along the west wall into the corner.
        game.Input.Press(new Vector2(270f, 480f));
        game.Step();
        game.Input.MoveTo(new Vector2(250f, 560f));

        var deepest = level.DeepestOver(180);
        game.Input.Release();

        var at = game.Get(() => PlayerController.Instance!.Transform.Position);
        Assert.True(at.Z < level.SouthFace + 0.6f && at.X < level.WestFace + 0.6f, $"The survivor did not reach the corner; it stands at {at}.");
        Assert.True(deepest < 0.05f, $"The survivor's body went {deepest:0.###} into a wall.");
    }

    /// <summary>The first sewer level started, the survivor hard to kill, standing against the wall west of it.</summary>
    sealed class WallLevel : IDisposable
    {
        public WallLevel()
        {
            Game = new GameTestHost(boot: false, placeSurvivor: true);
            Game.Prefs.SetInt("DoneTutorial", 1);
            SceneLoadManager.LaunchSewer = false;
            Game.Boot();
            Assert.True(Game.StepUntilLevelShown());
            Assert.Equal("Sewers_1", Game.ActiveScene!.Name);
            Game.Tap(new Vector2(270f, 700f));
            var layout = LevelScene.LayoutFor(Game.ActiveScene.Name, Path.Combine(Game.Setup.ContentFolder, "levels"));
            WestFace = layout.CellCentre(WallColumn, Row).X + layout.CellSize / 2f;
            SouthFace = layout.CellCentre(WallColumn + 1, Row).Z - layout.CellSize / 2f;
            Start = layout.CellCentre(WallColumn + 1, Row) with { X = WestFace + SurvivorTemplate.BodyRadius };
            Game.Do(() =>
            {
                var survivor = PlayerController.Instance!;
                survivor.PlayerHealthController!.SetMaxHealth(1e9);
                survivor.GetComponent<Rigidbody>()!.Position = Start;
            });
        }

        public GameTestHost Game { get; }
        public float WestFace { get; }
        public float SouthFace { get; }
        public Vector3 Start { get; }

        /// <summary>How far the body's side went past the west or the south wall's face at most, frame by frame as drawn.</summary>
        public float DeepestOver(int frames)
        {
            var deepest = 0f;
            for (var frame = 0; frame < frames; frame++)
            {
                Game.Step();
                var at = Game.Get(() => PlayerController.Instance!.Transform.Position);
                deepest = Math.Max(deepest, Math.Max(WestFace + SurvivorTemplate.BodyRadius - at.X, SouthFace + SurvivorTemplate.BodyRadius - at.Z));
            }
            return deepest;
        }

        public void Dispose() => Game.Dispose();
    }
}

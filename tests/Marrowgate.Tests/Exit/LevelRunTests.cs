/*
 * Plays one level from the hub to the win screen, then boots a second game on the same preference
 * store to see what was kept. The totals are declared outside the first using block so that they
 * outlive that game, which is disposed before the restart. Steer moves the survivor by simulated
 * touch where the walk itself is under test, at the station and at the exit; Place puts the
 * survivor down directly next to the drops. Both end by letting the game's own code react, and the
 * test then reads the managers and the held rewards.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;
using Marrowgate.Tests.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Exit;

/// <summary>
/// The road of one level with the real survivor steered by the joystick: from the hub's station into the level,
/// its enemies killed, their drops collected, out through the exit, and the rewards kept after a restart.
/// </summary>
[Collection("Game")]
public sealed class LevelRunTests
{
    /// <summary>
    /// Steer puts the finger down here and measures its drags from here, so the joystick offset is
    /// the distance from this point.
    /// </summary>
    static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void FromTheHubThroughALevelToItsRewardsAfterARestart()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        int weapons, armor, charms;
        double cash;
        using (var run = new PickupLevel(hub: true, prefs: prefs, realSurvivor: true))
        {
            var game = run.Game;
            var station = GameObject.FindObjectOfType<LevelStartArea>()!;
            // GameManager.Instance turning non-null is the sign that the station has started the
            // level; a walk longer than 600 frames fails inside Steer.
            Steer(game, station.Transform.Position, until: () => GameManager.Instance is not null, maxFrames: 600);
            Assert.True(game.StepUntilLevelShown());
            game.Tap(Centre);
            Assert.Equal(GameState.InGame, GameManager.Instance!.CurrentGameState);
            // Counted before anything is earned, so that adding the held rewards later gives the
            // totals to expect after the restart.
            weapons = WeaponInventoryManager.Instance!.AllWeapons.Count;
            armor = ArmorInventoryManager.Instance!.AllArmorSaves.Count;
            charms = WeaponInventoryManager.Instance.AllCharmsInInventory.Count;
            var cashBefore = CurrencyManager.Instance!.Cash.Value;

            var enemies = GameObject.FindObjectsOfType<EnemyHealthController>();
            Assert.NotEmpty(enemies);
            game.Do(() =>
            {
                // The amount is negative because it takes health away, and so large that one call
                // is enough whatever health an enemy has.
                foreach (var enemy in enemies)
                    enemy.HurtThis(-1e9, enemy.Transform.Position, Vector3.UnitZ, HealthController.DamageType.Base, false);
            });
            game.Step(90);
            var exit = ExitHole.Instance!;
            Assert.True(exit.IsOpen);

            // Walk to every drop until none is left on the ground.
            for (var tries = 0; tries < 40 && Lying().FirstOrDefault() is { } next; tries++)
            {
                // Lying is asked again on each pass, so drops that appear late are visited too. A
                // drop counts as taken once it is dead or inactive; one that cannot be taken uses
                // up the 40 tries and fails the check after the loop.
                Place(game, next.Transform.Position + new Vector3(0f, 0f, -1f));
                game.StepUntil(() => !next.IsAlive || !next.GameObject.ActiveInHierarchy, 240);
            }
            Assert.Empty(Lying());
            var collected = EndGameCanvas.HeldRewards.Count;
            Assert.True(collected > 0);

            Place(game, exit.Transform.Position + new Vector3(0f, 0f, -2f));
            Steer(game, exit.Transform.Position, until: () => GameManager.Instance!.CurrentGameState == GameState.WinGame, maxFrames: 300);
            var win = UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!;
            Assert.True(win.GameObject.ActiveInHierarchy);
            // Winning can add entries marked as missing, so just the others must equal the count
            // taken before the exit, while the screen shows a tile for both kinds.
            Assert.Equal(collected, EndGameCanvas.HeldRewards.Count(r => !r.IsMissing));
            Assert.Equal(EndGameCanvas.HeldRewards.Count, win.ShownTiles.Count);
            // The sale takes time on the win screen, so the cash is compared and recorded after it
            // has finished.
            Assert.True(game.StepUntil(() => WinScreenWatch.LootSold(win), 600));
            Assert.True(CurrencyManager.Instance!.Cash.Value > cashBefore);

            // The drop of a chest left closed is listed as missed, not paid.
            weapons += EndGameCanvas.HeldWeapons.Count(w => !w.IsMissing);
            armor += EndGameCanvas.HeldArmor.Count(a => !a.IsMissing);
            charms += EndGameCanvas.HeldCharms.Count(c => !c.IsMissing);
            cash = CurrencyManager.Instance.Cash.Value;
            game.Do(win.OnContinueButtonPressed);
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName, 600));
            game.Step(60);
            Assert.Empty(game.Errors);
        }

        // The same store object is passed in, so the equal totals below must have been saved by
        // the first game and read back by this one.
        using var restart = new PickupLevel(hub: true, prefs: prefs);
        Assert.Equal(weapons, WeaponInventoryManager.Instance!.AllWeapons.Count);
        Assert.Equal(armor, ArmorInventoryManager.Instance!.AllArmorSaves.Count);
        Assert.Equal(charms, WeaponInventoryManager.Instance.AllCharmsInInventory.Count);
        Assert.Equal(cash, CurrencyManager.Instance!.Cash.Value, 6);
    }

    /// <summary>
    /// A pickup at y -5 or lower is out of reach below the floor and would keep the collecting loop
    /// busy for nothing.
    /// </summary>
    static IEnumerable<GroundCollectable> Lying() =>
        GameObject.FindObjectsOfType<GroundCollectable>().Where(p => !p.IsCollected && p.Transform.Position.Y > -5f);

    static void Place(GameTestHost game, Vector3 at) => game.Do(() =>
    {
        // The body and the transform are both set, so that the physics does not carry on from the
        // old position. A survivor without a body is moved by its transform alone.
        var player = PlayerController.Instance!;
        if (player.PlayerMovementController?.rb is { } body) body.Position = at;
        player.Transform.Position = at;
    });

    /// <summary>Holds the joystick towards a point (the view looks along +z, so up on the screen is +z) until the condition holds.</summary>
    static void Steer(GameTestHost game, Vector3 towards, Func<bool> until, int maxFrames)
    {
        // The press gets a frame of its own, so that the touch begins at Centre before the first
        // drag.
        game.Input.Press(Centre);
        game.Step();
        for (var frame = 0; frame < maxFrames && !until(); frame++)
        {
            if (PlayerController.Instance is { } player && player.GameObject.ActiveInHierarchy)
            {
                var d = towards - player.Transform.Position;
                var flat = new Vector2(d.X, d.Z);
                // Scaling to 100 makes the push equally strong at any distance. With the target 3
                // along x and 4 along z, flat becomes (60, 80) and the finger goes to (330, 400).
                // The length check avoids normalizing a zero vector, which would give NaN.
                if (flat.Length() > 1e-3f) flat = Vector2.Normalize(flat) * 100f;
                game.Input.MoveTo(Centre + new Vector2(flat.X, -flat.Y));
            }
            game.Step();
        }
        game.Input.Release();
        game.Step();
        // Reached after a timeout as well as after success, so this is what fails a walk that ran
        // out of frames; the condition must also still hold a frame after the release.
        Assert.True(until());
    }
}

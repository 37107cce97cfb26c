/*
 * Follows a horde from its trigger to its last kill in a running game, checking what the display
 * shows and which sound plays at each stage. A chest or a door starts the horde, and the display
 * answers with the raid warning and the horde bar while the level label and the currency bar step
 * aside. Reads and actions go through level.Game, and a frame is stepped after each action before
 * the result is read.
 */
using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Chests;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>A horde started by a level object, as the player sees it on the level's display.</summary>
[Collection("Game")]
public sealed class RaidWarningTests : IDisposable
{
    readonly PickupLevel level = new();

    InGameUICanvasController Hud => level.Game.Get(() => InGameUICanvasController.Current!);

    HordeManager Horde(int size) => level.Game.Get(() =>
        HordeFixture.Horde([[0f, 0f], [0.5f, 1f]], size, [new Vector3(-4f, 0f, 4f), new Vector3(4f, 0f, 4f)]));

    /// <summary>
    /// Matches on the path of the voices now in the audio system, so it must be asked soon after
    /// the sound starts.
    /// </summary>
    bool Sounding(string path) => level.Game.Get(() => level.Game.Host.GetSystem<AudioSystem>().Voices.Any(v => v.Path == path));

    [Fact]
    public void AHordeChestWarnsWithItsSoundShowsTheHordeBarInsteadOfTheLabelAndCurrencyAndAnnouncesTheKill()
    {
        var hud = Hud;
        var horde = Horde(2);
        var chest = level.Game.Get(() => HordeFixture.Chest(horde));
        level.Game.Step();
        Assert.False(level.Game.Get(() => hud.raidWarningParent!.ActiveSelf));
        Assert.False(level.Game.Get(() => hud.hordeHealthBar!.GameObject.ActiveSelf));

        level.Game.Do(chest.OpenNow);
        level.Game.Step();
        Assert.True(level.Game.Get(() => hud.raidWarningParent!.ActiveSelf));
        Assert.True(Sounding(hud.hordeSound));
        Assert.True(level.Game.Get(() => hud.hordeHealthBar!.GameObject.ActiveSelf));
        Assert.False(level.Game.Get(() => hud.levelOnParent!.ActiveSelf));
        Assert.True(level.Game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!.IsBarHidden));
        // A sound that could not be loaded would show up as a warning naming its path.
        Assert.DoesNotContain(level.Game.Host.Logs.Warnings, w => w.Contains(hud.hordeSound));

        // Both zombies must be out before one is removed, so that one of two gives a share of 0.5
        // and the bar reads 500 of 1000. The 200 is only an upper limit on the wait.
        Assert.True(level.Game.StepUntil(() => horde.NumberSpawned == 2, 200));
        var first = level.Game.Get(() => horde.AllZombies[0]);
        level.Game.Do(() => first.GameObject.Destroy());
        level.Game.Step();
        Assert.Equal((500d, 1000d), level.Game.Get(() => (hud.hordeHealthBar!.Current!.Health, hud.hordeHealthBar.Current.MaxHealth)));
        Assert.False(level.Game.Get(() => hud.hordeKilledParent!.ActiveSelf));

        level.Game.Do(() =>
        {
            // The loop runs over a copy, because destroying zombies may change the horde's own
            // list.
            foreach (var zombie in horde.AllZombies.ToList()) zombie.GameObject.Destroy();
        });
        level.Game.Step();
        Assert.True(level.Game.Get(() => hud.hordeKilledParent!.ActiveSelf));
        Assert.False(level.Game.Get(() => hud.hordeHealthBar!.GameObject.ActiveSelf));
        Assert.True(level.Game.Get(() => hud.levelOnParent!.ActiveSelf));
        Assert.False(level.Game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!.IsBarHidden));
    }

    [Fact]
    public void ADoorWithAHordeBehindItWarnsAndShowsTheBar()
    {
        var hud = Hud;
        var horde = Horde(1);
        var door = level.Game.Get(() =>
        {
            var go = new GameObject("Test Door");
            // The door is kept inactive while it is built, so its horde is already set when the
            // component wakes up.
            go.SetActive(false);
            var d = go.AddComponent<OpenableDoor>();
            d.hordeTrigger = horde;
            go.SetActive(true);
            return d;
        });
        level.Game.Step();
        level.Game.Do(door.TriggerThis);
        level.Game.Step();
        Assert.True(level.Game.Get(() => hud.raidWarningParent!.ActiveSelf));
        Assert.True(level.Game.Get(() => hud.hordeHealthBar!.GameObject.ActiveSelf));
    }

    public void Dispose() => level.Dispose();
}

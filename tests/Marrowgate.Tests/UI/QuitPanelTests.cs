/*
 * Boots the whole game with stored preferences and plays the back key through a full round: the
 * first press opens the panel, Cancel closes it, and two more presses open it again and quit. Each
 * press is followed by two frames so that the game can react to it.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.UI;

/// <summary>The back key's quit panel in the booted game, in the hub and in a level.</summary>
[Collection("Game")]
public sealed class QuitPanelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeAsksWhetherToQuitCancelResumesAndASecondEscapeQuits(bool inLevel)
    {
        var prefs = new MemoryPrefsStore();
        // An unfinished tutorial boots straight into a level and a finished one into the hub,
        // which is how one test covers both.
        prefs.SetInt(GameWorldManager.DoneTutorialKey, inLevel ? 0 : 1);
        using var game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal(inLevel, game.Get(() => GameManager.Instance is not null));
        var panel = game.Get(() => ExitMenuCanvasController.Instance!.exitGameObject!);
        Assert.False(game.Get(() => panel.ActiveSelf));

        game.Input.PressBack();
        game.Step(2);
        Assert.True(game.Get(() => panel.ActiveInHierarchy));
        Assert.Contains("QUIT THE GAME?", game.Get(() => panel.GetComponentsInChildren<Label>().Select(l => l.Text)));
        // Only a level is frozen while the panel is open; the hub keeps running at normal speed.
        Assert.Equal(inLevel ? 0f : 1f, game.Get(() => Time.TimeScale));

        var cancel = game.Get(() => panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Cancel"));
        game.Do(cancel.Click);
        Assert.False(game.Get(() => panel.ActiveSelf));
        Assert.Equal(1f, game.Get(() => Time.TimeScale));
        Assert.False(game.Host.IsQuitting);

        game.Input.PressBack();
        game.Step(2);
        game.Input.PressBack();
        game.Step(2);
        Assert.True(game.Host.IsQuitting);
    }
}

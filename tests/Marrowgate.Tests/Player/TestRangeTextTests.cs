/*
 * Loads the test range in a full game host, taps the screen once and checks that the weapon line
 * shows a readable name, not the weapon's raw ID.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Player;

/// <summary>The test range as the window shows it, with the game's texts loaded.</summary>
[Collection("Game")]
public sealed class TestRangeTextTests
{
    [Fact]
    public void TheWeaponLineNamesTheWeaponInHandByItsName()
    {
        using var game = new GameTestHost(boot: false);
        game.Do(() => game.Host.Scenes.LoadNow(TestRange.SceneName));
        game.Step(5);
        game.Tap(new Vector2(270f, 300f));
        game.Step(5);

        // The line is found by its "per shot" wording, and exactly one text may contain it.
        var line = game.Get(() => GameObject.FindObjectsOfType<ScreenText>().Select(t => t.Text).Single(t => t.Contains("per shot")));
        Assert.StartsWith("Service Pistol", line);
        Assert.DoesNotContain("pistol_service", line);
    }
}

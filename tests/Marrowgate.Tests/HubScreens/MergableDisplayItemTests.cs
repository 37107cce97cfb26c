/*
 * Checks how a weapon tile moves to a new anchor and how merge mode changes it, using a tile of
 * the real weapon screen. The first test compares screen positions right after SetTarget and after
 * one timed step; the second turns merge mode on and off and reads visibility and button state.
 */
using System.Numerics;
using Marrowgate.Engine.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The tiles' glide towards their anchors and their look in merge mode, on the real weapon screen.</summary>
[Collection("Game")]
public sealed class MergableDisplayItemTests
{
    [Fact]
    public void ATileGlidesTwoFifteenthsAtOnceAndAnEighthOfASecondClosesTheGap()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var tile = screen.TileOf(screen.Owned("pistol_service"));
        // Taken before SetTarget, because that call already moves the tile.
        var from = screen.Centre(tile);
        var to = screen.SlotCentre(3);

        game.Do(() => tile.SetTarget(screen.Screen.allLoadoutWeapons[3]));
        // No step has run yet: over a gap of 150 units the tile has already moved 20.
        AssertNear(from + (to - from) * (2f / 15f), screen.Centre(tile));
        Assert.Equal(2f / 15f, game.Get(() => tile.CurrentLerp), 4);

        // A rate of eight per second fits both checks: 8 × 1/60 is 2/15, and 8 × 1/8 is 1, the end
        // of the glide.
        game.Step(1, 1f / 8f);
        AssertNear(to, screen.Centre(tile));
        Assert.Equal(1f, game.Get(() => tile.CurrentLerp), 4);
    }

    [Fact]
    public void MergeModeHidesTilesThatCannotMergeAndTakesTheirPressesUntilItEnds()
    {
        using var screen = new WeaponScreenHost("pistol_service");
        var game = screen.Game;
        var tile = screen.TileOf(screen.Owned("pistol_service"));
        var button = game.Get(() => tile.GetComponentInChildren<Button>(includeInactive: true)!);
        // Hands the tile the very button that the test reads, so both look at the same object.
        game.Do(() => tile.button = button);

        game.Do(() => tile.SetInMergeStackStatus(true, false));
        Assert.False(game.Get(() => tile.GameObject.ActiveSelf));
        Assert.False(game.Get(() => button.Interactable));
        game.Do(() => tile.SetInMergeStackStatus(false, false));
        Assert.True(game.Get(() => tile.GameObject.ActiveSelf));
        Assert.True(game.Get(() => button.Interactable));
        Assert.False(game.Get(() => tile.IsInMergeStack));
    }

    static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");
}

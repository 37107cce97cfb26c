/*
 * Checks the present rules that are plain calculations, by calling static methods or a bare
 * ScriptableGift with no game started. Each test gives its inputs and the exact result, so none
 * depends on another.
 */
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.Wheels;

/// <summary>The present rules that hold without a running game: ticket shares, gem prices, slot order and rarity steps.</summary>
public sealed class PresentRulesTests
{
    /// <summary>
    /// Shares differ by at most one, with the larger ones first: 23 over 6 kinds is 3 each with 5
    /// left over, giving five 4s and a 3. With no kinds the result is empty.
    /// </summary>
    public static TheoryData<int, int, int[]> Shares => new()
    {
        { 23, 6, [4, 4, 4, 4, 4, 3] },
        { 24, 6, [4, 4, 4, 4, 4, 4] },
        { 5, 6, [1, 1, 1, 1, 1, 0] },
        { 23, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void TicketsAreSharedSoThatTheKindsTogetherPayWhatIsShown(int tickets, int kinds, int[] expected)
    {
        var share = PresentUnlockController.ShareTickets(tickets, kinds);
        Assert.Equal(expected, share);
        // Doubling each share must give the doubled total. With no kinds there is nothing to add
        // up, so that case is left out.
        if (kinds > 0) Assert.Equal(tickets * 2, share.Select(s => s * 2).Sum());
    }

    /// <summary>
    /// 14400 seconds are 4 hours, so 4 * 20 = 80 gems, and 3.5 hours cost 70. An override of -1
    /// means none is set, whereas 0 is a real price and makes the present free.
    /// </summary>
    [Theory]
    [InlineData(14400f, -1, 80)]
    [InlineData(12600f, -1, 70)]
    [InlineData(14400f, 0, 0)]
    [InlineData(0f, -1, 0)]
    public void TheGemPriceIsTwentyAnHourRoundedUpToFiveUnlessOverridden(float seconds, int overrideCost, int gems) =>
        Assert.Equal(gems, new ScriptableGift { TimerInSeconds = 14400, OverrideGemCost = overrideCost }.GetGemCost(seconds));

    [Fact]
    public void SlotsShowTheOpeningPresentFirstThenTheBestWithEmptySlotsLast()
    {
        ScriptableGift Of(ItemRarity rarity) => new() { Rarity = rarity };
        var slots = new ScriptableGift?[] { Of(ItemRarity.Rare), null, Of(ItemRarity.Epic), Of(ItemRarity.Common) };
        // Index 3 leads although it is only common, because it is the one opening. Then come epic
        // (2), rare (0) and the empty slot (1). With -1 nothing is opening and rarity alone
        // decides.
        Assert.Equal([3, 2, 0, 1], OpenPresentCanvasController.SortOrder(slots, 3));
        var waiting = new ScriptableGift?[] { Of(ItemRarity.Uncommon), Of(ItemRarity.Epic), Of(ItemRarity.Rare) };
        Assert.Equal([1, 2, 0], OpenPresentCanvasController.SortOrder(waiting, -1));
    }

    /// <summary>
    /// Rarity 7 is the last: 7 + 1 = 8 is brought back to 7.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(7, 7)]
    public void EvolvingStepsTheRarityUpButNeverPastTheLast(int rarity, int evolved) =>
        Assert.Equal(evolved, LootBoxUnlockDisplayController.ClampRarity(rarity + 1));
}

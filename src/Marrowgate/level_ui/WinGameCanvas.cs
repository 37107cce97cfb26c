namespace Marrowgate.UI;

/// <summary>The win screen, opened when the level is completed.</summary>
public sealed class WinGameCanvas : EndGameCanvas
{
    protected override bool IsWin => true;

    /// <summary>The cash value of the rewards held so far (missed rewards left out); 0 when nothing is held.</summary>
    public double GetCurrentCashValue() =>
        HeldRewards.Where(r => !r.IsMissing && r.Kind is "Cash" or "Loot").Sum(r => r.Amount);
}

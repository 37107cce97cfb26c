/*
 * Connects the refinery display to its controller and pays a set bonus of skull coins when the ad
 * button reports a completed view. Start does the wiring, while Activate and Deactivate only
 * switch the display, so showing the panel again adds no second subscription.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The panel over the refinery: shown while the survivor stands at it, with a rewarded-ad bonus of skull coins.</summary>
public sealed class SkullCrusherCanvas : Component
{
    public Transform? worldSpaceTrackingTransform;
    public RefineryDisplayController? refineryDisplay;
    public RefineryController? refinery;
    public Label? bonusCurrencyDisplayValue;
    public int bonusCurrencyAmount = 50;
    public RewardedADButton? bonusButton;

    protected override void Start()
    {
        if (refinery is not null) refineryDisplay?.Initialize(refinery, worldSpaceTrackingTransform);
        if (bonusCurrencyDisplayValue is not null) bonusCurrencyDisplayValue.Text = "+" + bonusCurrencyAmount;
        if (bonusButton is not null) bonusButton.OnADViewCompleted += OnBonusCurrencyRVCompleted;
    }

    protected override void OnDestroy()
    {
        if (bonusButton is not null) bonusButton.OnADViewCompleted -= OnBonusCurrencyRVCompleted;
    }

    public void Activate() => refineryDisplay?.SetActivationStatus(true);

    public void Deactivate() => refineryDisplay?.SetActivationStatus(false);

    public void OnBonusCurrencyRVCompleted()
    {
        if (CurrencyManager.Instance?.SkullCoins is not { } coins) return;
        // The burst starts from the middle of the bonus label: a box at X 100 with width 40 gives
        // 120. Without a label or its rectangle it starts from the screen centre.
        var at = bonusCurrencyDisplayValue?.GetComponent<RectTransform>()?.ScreenRect is { } box
            ? new System.Numerics.Vector3(box.X + box.Width / 2f, box.Y + box.Height / 2f, 0f) : CurrencyCanvas.ScreenCenter;
        // Only one branch runs, so the bonus is granted once, with the same amount and source
        // labels either way.
        if (UICanvasManager.Instance?.CurrencyCanvas is { } bar) bar.BurstScriptableCurrency(coins, bonusCurrencyAmount, at, "Gameplay", "Sewer", ResourceFlowReason.RewardedVideoAd);
        else coins.IncrementValue(bonusCurrencyAmount, "Gameplay", "Sewer", ResourceFlowReason.RewardedVideoAd);
    }
}

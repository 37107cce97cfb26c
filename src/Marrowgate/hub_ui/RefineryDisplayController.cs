/*
 * Keeps the refinery panel in step with two sources: the refinery's production events and the
 * input currency's balance. Initialize subscribes to both and pushes the current values through
 * the same handlers; after that, balance changes rebuild the slider's range and slider changes
 * rewrite the two amount labels. The slider counts output units, so OnAddButtonPressed multiplies
 * by the conversion ratio to get the input amount it feeds and charges.
 */
using System.Globalization;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The refinery panel's numbers: a slider of how many output units to make (reset to all the balance pays for at
/// every balance change), the feed button, and the running production's count and progress.
/// </summary>
public sealed class RefineryDisplayController : Component
{
    public const string ActiveParameter = "Active";

    public Animator? anim;
    public Slider? inputSelectionSlider;
    public Label? currentInputNumberDisplay, currentOutputNumberDisplay;
    public GameObject? notEnoughResourcesParent, notEnoughResourcesGrayButtonParent, resourceSelectionNumberParent;
    public Label? currentQuantityBeingProduced;
    public Slider? progressSlider;
    public GameObject? currentProductionParent;
    public Image? outputDisplayCurrencyIcon;
    public Transform? worldSpaceTrackingTransform;
    public RefineryController? refinery;
    public ScriptableCurrency? inputCurrency;
    /// <summary>What the "Active" state shows; the panel has no clip of its own to fade it in.</summary>
    public GameObject? shownParent;

    public bool IsShown { get; private set; }

    protected override void Start()
    {
        if (inputSelectionSlider is null) return;
        inputSelectionSlider.MinValue = 1f;
        inputSelectionSlider.WholeNumbers = true;
        inputSelectionSlider.OnValueChanged += OnQuantitySelectionChanged;
    }

    /// <summary>
    /// Each subscription is followed by a direct call of its handler, because the events report
    /// only later changes and the panel would otherwise open with stale numbers. Run it once per
    /// panel, as a second call would add every handler again.
    /// </summary>
    public void Initialize(RefineryController refinery, Transform? tracking)
    {
        // Set before the handlers run, since InputChanged and WriteLabels read the conversion
        // ratio from this field.
        this.refinery = refinery;
        worldSpaceTrackingTransform = tracking;
        inputCurrency = refinery.InputCurrency;
        refinery.OnProductionActiveStatusChanged += ProductionActive;
        ProductionActive(refinery.IsProductionActive);
        refinery.OnCurrentUnitsInProductionChanged += UnitsChanged;
        UnitsChanged(refinery.CurrentUnitsInProduction);
        refinery.OnCurrentPercentChanged += PercentChanged;
        PercentChanged(refinery.CurrentUnitPercent);
        if (inputCurrency is not null)
        {
            inputCurrency.ValueChanged += InputChanged;
            InputChanged(inputCurrency.Value);
        }
        if (outputDisplayCurrencyIcon is not null && refinery.OutputCurrency is { } output) outputDisplayCurrencyIcon.Sprite = output.SpriteBlackOutline;
    }

    protected override void OnDestroy()
    {
        if (inputCurrency is not null) inputCurrency.ValueChanged -= InputChanged;
        // Harmless if Start never subscribed, as removing an absent handler does nothing.
        if (inputSelectionSlider is not null) inputSelectionSlider.OnValueChanged -= OnQuantitySelectionChanged;
    }

    void ProductionActive(bool active) => currentProductionParent?.SetActive(active);

    void UnitsChanged(int units)
    {
        if (currentQuantityBeingProduced is not null) currentQuantityBeingProduced.Text = units.ToString(CultureInfo.InvariantCulture);
    }

    void PercentChanged(float percent)
    {
        if (progressSlider is not null) progressSlider.Value = percent;
    }

    void InputChanged(double balance)
    {
        // At least 1, so a missing refinery or a zero ratio cannot cause a division by zero.
        var ratio = Math.Max(1, refinery?.ConversionRatioInputToOutput ?? 1);
        // Whole output units the balance covers, rounded down: a balance of 57 at ratio 10 gives
        // 5, so the slider runs from 1 to 5, starts at 5, and the labels show 50 in and 5 out.
        var most = (int)Math.Floor(balance / ratio);
        resourceSelectionNumberParent?.SetActive(most > 0);
        notEnoughResourcesParent?.SetActive(most <= 0);
        notEnoughResourcesGrayButtonParent?.SetActive(most <= 0);
        if (inputSelectionSlider is not { } slider)
        {
            WriteLabels(Math.Max(most, 0));
            return;
        }
        slider.Interactable = true;
        // With nothing affordable the range collapses to 0..0, so the slider cannot offer a unit
        // that the balance does not cover.
        slider.MinValue = most <= 0 ? 0f : 1f;
        slider.MaxValue = Math.Max(most, 0);
        if (most <= 0) slider.Value = 0f;
        else if (most == 1)
        {
            // One choice: nothing to drag.
            slider.Interactable = false;
            // The range is widened to 0..1 so that the single unit sits at the full end; a 1..1
            // range would have no length. Dragging is off, so 0 cannot be picked.
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.Value = 1f;
        }
        // Any earlier choice is discarded here and the most affordable amount is selected again.
        slider.Value = slider.MaxValue;
        // Written directly, because the slider may already hold this value and need not report a
        // change, while the ratio or the first display still calls for fresh text.
        WriteLabels(slider.Value);
    }

    public void OnQuantitySelectionChanged(float value) => WriteLabels(value);

    void WriteLabels(float units)
    {
        // The labels turn output units into both sides of the trade: 3 units at ratio 10 read 30
        // in and 3 out.
        var ratio = refinery?.ConversionRatioInputToOutput ?? 1;
        if (currentInputNumberDisplay is not null) currentInputNumberDisplay.Text = "<sprite=1>" + NumberConverter.ReturnIdleMoneyString((double)ratio * units, 2, "", true);
        if (currentOutputNumberDisplay is not null) currentOutputNumberDisplay.Text = NumberConverter.ReturnIdleMoneyString((double)units, 2, "", true) + "<sprite=1>";
    }

    /// <summary>Feeds the chosen amount; the refinery refuses what the balance cannot pay, and then nothing is taken.</summary>
    public void OnAddButtonPressed()
    {
        if (inputCurrency is null || refinery is null) return;
        // Converts units to input currency, so 4 units at ratio 25 feed 100. It is computed once
        // up front because the charge below changes the balance, which resets the slider through
        // InputChanged. A missing slider counts as 0 units.
        var amount = (int)Math.Round((inputSelectionSlider?.Value ?? 0f) * refinery.ConversionRatioInputToOutput, MidpointRounding.ToEven);
        if (refinery.TryStart(amount)) inputCurrency.IncrementValue(-amount, "Gameplay", "Refinery", ResourceFlowReason.Other);
    }

    public void SetActivationStatus(bool status)
    {
        IsShown = status;
        // The animator flag and the shown parent are switched together, so the panel appears and
        // disappears even when no animator is assigned.
        anim?.SetBool(ActiveParameter, status);
        shownParent?.SetActive(status);
    }
}

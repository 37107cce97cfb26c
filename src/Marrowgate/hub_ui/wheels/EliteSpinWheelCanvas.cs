/*
 * Runs a visit to the elite wheel on top of the base overlay, which supplies the paid spin and
 * hides the buttons. The free spin sets hasDoneFree, which swaps the free button for the paid one
 * and reveals the exit. Paid spins take gems first, then raise currentGemCost. Initialize resets
 * the price, while Deactivate resets the free spin.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The elite wheels' overlay: the first spin of a visit is free, each further spin costs gems at a price that rises
/// with every spin; leaving ends the visit, and the next visit starts free at the first price again.
/// </summary>
public sealed class EliteSpinWheelCanvas : SpinWheelCanvas
{
    public GameObject? buyMoreGemsObject;
    public GameObject? exitButton;
    public Label? gemCostText;
    public EliteSpinWheelInteractionZone? interactionZone;
    public int gemCost = 50;
    public int gemCostIncrement = 25;

    int currentGemCost;
    bool hasDoneFree;

    public int CurrentGemCost => currentGemCost;

    /// <summary>
    /// Makes the base Activate and Deactivate leave the currency canvas's hiders alone.
    /// </summary>
    public EliteSpinWheelCanvas() => doHideCurrencyCanvas = false;

    public override void Initialize(SpinWheelBase wheel)
    {
        base.Initialize(wheel);
        currentGemCost = gemCost;
        ShowCost();
    }

    void ShowCost()
    {
        if (gemCostText is not null) gemCostText.Text = currentGemCost.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
    }

    public override void RefreshButtons()
    {
        freeParent?.SetActive(!hasDoneFree);
        rvParent?.SetActive(hasDoneFree);
        exitButton?.SetActive(hasDoneFree);
    }

    public override void OnSpinFreeButtonPressed()
    {
        if (spinWheel is null || spinWheel.IsSpinRunning || hasDoneFree) return;
        // Set before the spin starts, so a second press is refused and the refresh afterwards
        // offers the paid button.
        hasDoneFree = true;
        _ = SpinFreeElite();
    }

    async Task SpinFreeElite()
    {
        HideButtons();
        await spinWheel!.SpinToPrize(true);
        RefreshButtons();
    }

    public void OnGemButtonPressed()
    {
        if (spinWheel is null || spinWheel.IsSpinRunning || CurrencyManager.Instance?.Gems is not { } gems) return;
        // A balance equal to the price is enough; a smaller one opens the gem offer and leaves
        // balance and price unchanged.
        if (gems.Value < currentGemCost)
        {
            buyMoreGemsObject?.SetActive(true);
            return;
        }
        buyMoreGemsObject?.SetActive(false);
        gems.IncrementValue(-currentGemCost, "SpinElite", "", ResourceFlowReason.Other);
        // Raised after the charge, so with the defaults successive spins cost 50, 75, then 100.
        currentGemCost += gemCostIncrement;
        ShowCost();
        _ = SpinPaid();
    }

    public override void Deactivate()
    {
        base.Deactivate();
        hasDoneFree = false;
        buyMoreGemsObject?.SetActive(false);
        interactionZone?.OnExitPressed();
    }
}

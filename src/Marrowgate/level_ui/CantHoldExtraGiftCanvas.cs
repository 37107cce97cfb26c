using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The end of a level with every gift slot taken: let the gift go, or watch an ad that adds a slot and keeps it.
/// </summary>
public sealed class CantHoldExtraGiftCanvas : UICanvasElement
{
    public const string AdPlacement = "ExtraGiftSlot";
    public const string StoreFailedError = "Tried to add a gift after RV and it somehow didn't work! Sad user :(";

    public List<GameObject> allRarityObjects = new();
    public Image? displayPackage;
    ScriptableGift? gift;
    ExitHoleBonusPackageController? exitHole;

    public ScriptableGift? Gift => gift;

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    public void Initialize(ScriptableGift shown, ExitHoleBonusPackageController? exit)
    {
        gift = shown;
        exitHole = exit;
        if (displayPackage is not null) displayPackage.Sprite = shown.DisplaySprite;
        for (var i = 0; i < allRarityObjects.Count; i++)
            if (allRarityObjects[i].IsLive()) allRarityObjects[i].SetActive(i == (int)shown.Rarity);
    }

    public void OnNoThanksPressed()
    {
        exitHole?.SetDoClaim(false);
        // Without an exit to tell there is nothing to wait for; the popup must not stay stuck on screen.
        Hide();
    }

    public void OnRewardedADCompleted()
    {
        var gifts = GiftManager.Instance;
        gifts?.AddGiftSlot();
        var stored = gift is not null && gifts is not null && gifts.TryAddGift(gift);
        if (!stored) Log.Error(StoreFailedError);
        Hide();
        // A gift that could not be stored leaves with the exit rather than being shown as claimed and lost.
        exitHole?.SetDoClaim(stored);
    }

    void Hide()
    {
        if (UICanvasManager.Instance is { } registry) registry.DeactivateCanvas(this);
        else Deactivate();
    }
}

using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The skins tab: previews one skin at a time on the screen's model, equips an owned skin and, for a locked one,
/// opens the offer that sells it (its popup when the offer manager has one, else the store).
/// </summary>
public sealed class SkinSelectionUIController : Component
{
    public const string ActiveParameter = "Active";

    public SkinSelectionButton[] allSkinButtons = [];
    /// <summary>Shows a skin on the screen's preview model; the hosting screen sets it.</summary>
    public Action<ScriptableSkin>? spawnSkin;
    public Animator? defaultTab;
    public GameObject? getButton, equipButton;
    ScriptableSkin? activeSkin;
    SkinManager? skins;

    /// <summary>The skin being previewed (not necessarily the one worn).</summary>
    public ScriptableSkin? ActiveSkin => activeSkin;

    protected override void Start()
    {
        skins = SkinManager.Instance;
        SetToDefaultSkin();
        defaultTab?.SetBool(ActiveParameter, true);
        if (skins is null) return;
        skins.OnSkinUnlocked += SkinUnlocked;
        skins.OnActiveSkinChanged += SetActiveSkin;
    }

    protected override void OnDestroy()
    {
        if (skins is null) return;
        skins.OnSkinUnlocked -= SkinUnlocked;
        skins.OnActiveSkinChanged -= SetActiveSkin;
    }

    public void OnButtonPressed(SkinSelectionButton button)
    {
        if (button.AssociatedSkin is not { } skin) return;
        SetActiveSkin(skin);
        foreach (var tile in allSkinButtons) tile.SetSelectedStatus(ReferenceEquals(tile, button));
    }

    /// <summary>Previews the worn skin again (the hosting screen calls it when it first opens and whenever it closes).</summary>
    public void SetToDefaultSkin()
    {
        var worn = (skins ?? SkinManager.Instance)?.ActiveSkin;
        foreach (var tile in allSkinButtons)
            if (worn is not null && ReferenceEquals(tile.AssociatedSkin, worn)) OnButtonPressed(tile);
    }

    public void SetActiveSkin(ScriptableSkin skin)
    {
        spawnSkin?.Invoke(skin);
        activeSkin = skin;
        var manager = skins ?? SkinManager.Instance;
        if (manager is not null && manager.IsSkinUnlocked(skin))
        {
            getButton?.SetActive(false);
            equipButton?.SetActive(!ReferenceEquals(skin, manager.ActiveSkin));
        }
        else
        {
            getButton?.SetActive(Offer(skin) is not null);
            equipButton?.SetActive(false);
        }
    }

    public void SkinUnlocked(ScriptableSkin skin)
    {
        if (ReferenceEquals(skin, activeSkin)) SetActiveSkin(skin);
    }

    public void OnEquipButtonPressed()
    {
        var manager = skins ?? SkinManager.Instance;
        if (activeSkin is not null && manager is not null && manager.IsSkinUnlocked(activeSkin)) manager.SetActiveSkin(activeSkin);
    }

    public void OnGetButtonPressed()
    {
        if (activeSkin is null || Offer(activeSkin) is not { } offer) return;
        if (IAPFullScreenPopupManager.Instance?.TryActivatePopup(offer, null) == true) return;
        _ = PlatformServices.Current.Store.Purchase(offer);
    }

    static ScriptableIAP? Offer(ScriptableSkin skin) => skin.AssociatedIAP.Length == 0 ? null : OfferCatalog.Current.Find(skin.AssociatedIAP);
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// An offer's weapon card: the weapon at the level and merges an offer gives, with its picture, rarity frame,
/// power, name and optionally its level. The name follows the language.
/// </summary>
public sealed class IAPRewardWeaponDisplay : Component
{
    public bool initializeByDefault;
    public ScriptableWeapon? weapon;
    public Image? displayImage;
    /// <summary>One object per rarity; only the weapon's shows.</summary>
    public readonly List<GameObject> rarityDisplays = new();
    public Label? wpDisplay, nameDisplay, levelDisplay;
    public bool displayLevel;

    Action<Locale>? onLocaleChanged;

    public ScriptableWeapon? Weapon => weapon;

    protected override void Awake() => onLocaleChanged = _ => ShowName();

    protected override void Start() => Localizer.SelectedLocaleChanged += onLocaleChanged;

    protected override void OnEnable()
    {
        if (initializeByDefault && weapon is not null) Initialize(weapon);
    }

    protected override void OnDestroy() => Localizer.SelectedLocaleChanged -= onLocaleChanged;

    public void Initialize(ScriptableWeapon shown)
    {
        var n = IAPManager.GetRarityOffset(shown);
        var level = IAPManager.GetWeaponLevel();
        weapon = shown;
        var rarity = (int)shown.GetActualRarity(n);
        for (var i = 0; i < rarityDisplays.Count; i++) rarityDisplays[i].SetActive(i == rarity);
        if (wpDisplay is not null)
            wpDisplay.Text = NumberConverter.ReturnDamageString(ItemLinks.Current.DisplayedWP(shown, level, 0, 0, n)) + "<size=75%><color=white>WP";
        if (displayLevel && levelDisplay is not null) IAPManager.SetLevel(levelDisplay, level);
        if (displayImage is not null) displayImage.Sprite = shown.DisplaySprite;
        ShowName();
    }

    void ShowName()
    {
        if (weapon is not null && nameDisplay is not null && nameDisplay.IsAlive)
            nameDisplay.Text = ItemTexts.NameOr(weapon.WeaponName, weapon.ID);
    }
}

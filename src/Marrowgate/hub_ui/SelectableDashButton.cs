using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>One dash on the hero powers screen: its level bar and count, whether it is owned and equipped.</summary>
public sealed class SelectableDashButton : Component
{
    public ScriptableDash? dash;
    public Slider? currentLevelSlider;
    public Label? levelDisplay;
    public GameObject? maxLevelImage, notUnlocked, unlockedParent, selectionOutline, equippedParent;
    public HeroPowerCanvas? heroPowerCanvas;
    public GameObject[] rarityObjects = [];

    DashInventoryManager? inventory;

    public ScriptableDash? Dash => dash;

    protected override void Start()
    {
        if (dash is null) return;
        dash.OnUpgradeLevelChanged += UpgradeLevelChanged;
        inventory = DashInventoryManager.Instance;
        if (inventory is not null) inventory.OnEquippedDashChanged += EquippedDashChanged;
        UpgradeLevelChanged(dash, dash.GetUpgradeLevel());
        EquippedDashChanged(inventory?.DashEquipped);
        for (var i = 0; i < rarityObjects.Length; i++) rarityObjects[i].SetActive(i == (int)dash.Rarity);
    }

    protected override void OnDestroy()
    {
        if (dash is not null) dash.OnUpgradeLevelChanged -= UpgradeLevelChanged;
        if (inventory is not null) inventory.OnEquippedDashChanged -= EquippedDashChanged;
    }

    public void OnPressed() => heroPowerCanvas?.OnButtonSelected(this);

    public void SetSelectedStatus(bool selected) => selectionOutline?.SetActive(selected);

    /// <summary>
    /// The bar is full from the level below the top on; a dash with a single level has no such span and shows it
    /// full rather than dividing by zero.
    /// </summary>
    public static float TileFill(int level, int maxLevel) => maxLevel <= 1 ? 1f : Math.Clamp(level / (float)(maxLevel - 1), 0f, 1f);

    void UpgradeLevelChanged(ScriptableDash _, int level)
    {
        var max = dash!.GetMaxUpgradeLevel();
        if (currentLevelSlider is not null) currentLevelSlider.Value = TileFill(level, max);
        if (levelDisplay is not null) levelDisplay.Text = $"{level}<size=-15>/{max}";
        maxLevelImage?.SetActive(level >= max);
        notUnlocked?.SetActive(level == 0);
        unlockedParent?.SetActive(level > 0);
    }

    void EquippedDashChanged(ScriptableDash? equipped) => equippedParent?.SetActive(equipped is not null && ReferenceEquals(equipped, dash));
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The armourer: hands out the default armour to a player who owns none, opens the armour screen, and points the
/// player at itself once the first-weapon tutorial has reached its upgrades while an armour slot can be filled.
/// </summary>
public sealed class EquipmentManArea : QuestgiverController
{
    public const string LastHighestRarityArmorKey = "LastHighestRarityArmor";
    public const string WeaponActivateUpgradeTutorialKey = "WeaponActivateUpgradeTutorial";
    public const int TutorialPriority = 10;

    public GameObject? newParent;

    protected override bool UsesEnableDelay => false;

    protected override void Start()
    {
        base.Start();
        if (ArmorInventoryManager.Instance is { } armor)
            newParent?.SetActive(armor.DoesHaveMorePowerfulNewArmorUnequipped() || armor.TotalMergesAvailable() > 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        currentEnableDelay = 0f;
        _ = CheckTutorial();
    }

    async Task CheckTutorial()
    {
        await Wait.Seconds(0.1f, this);
        if (!CanBeActivated || ArmorInventoryManager.Instance?.DoesHaveEmptySlotThatCanBeFilled() != true) return;
        if (Prefs.GetInt(WeaponActivateUpgradeTutorialKey) != 1) return;
        PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(this, TutorialPriority);
    }

    protected override void StationAction()
    {
        var armor = ArmorInventoryManager.Instance;
        armor?.CheckFreeArmor();
        HubScreenCatalog.TryOpen(screenName);
        if (armor is not null) Prefs.SetInt(LastHighestRarityArmorKey, armor.GetHighestRarity(false, true, false));
        newParent?.SetActive(false);
    }
}

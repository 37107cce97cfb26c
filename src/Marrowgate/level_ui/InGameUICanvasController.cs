using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.UI;

/// <summary>
/// The level's heads-up display: the level label with one dot per sub-level, the belt's weapon slots and the
/// bonus slot, the weak-weapons reminder, the boss and horde bars with their banners, and the item-found and
/// quest popups. Weapons, bosses, hordes and pickups call in; nothing here is polled.
/// </summary>
public sealed class InGameUICanvasController : UICanvasElement
{
    /// <summary>The reminder shows once this share of the filled slots holds weak weapons.</summary>
    public const float WeakReminderShare = 0.75f;

    public WeaponSlot[] weaponSlots = Array.Empty<WeaponSlot>();
    public WeaponSlot? bonusWeaponSlot;
    public Label? levelOnDisplayText;
    public Transform? indicatorRow;
    /// <summary>Makes the indicator of a sub-level under the row from its index, the current index and the count.</summary>
    public Func<Transform, int, int, int, GameObject>? makeIndicator;
    public GameObject? weaponLayoutParent;
    public HealthBarController? bossHealthBar;
    public HordeHealthTracker? hordeHealthBar;
    public GameObject? levelOnParent;
    public Label? bossName, bossKilledText;
    public GameObject? raidWarningParent, bossKilledParent, hordeKilledParent, itemFoundParent;
    public GameObject? weakWeaponsReminderParent;
    public Label? itemFoundText;
    public Image? itemFoundImage;
    public ItemFoundPopup? itemFoundPopup;
    public QuestProgressPopup? questProgressPopup;
    public string hordeSound = "";

    int numWeak;
    int weaponOn;
    bool started;
    PlayerWeaponManagementController? belt;
    HealthController? boss;

    public bool AttachedToBoss { get; private set; }
    public int NumWeak => numWeak;
    public bool IsWeakReminderShown => weakWeaponsReminderParent?.ActiveSelf ?? false;

    /// <summary>The display of the running level, found through the scene's screen registry.</summary>
    public static InGameUICanvasController? Current => UICanvasManager.Instance?.GetCanvasOfType<InGameUICanvasController>();

    public override void Activate()
    {
        SetShown(true);
        weaponLayoutParent?.SetActive(true);
        if (!started) ShowStart();
    }

    public override void Deactivate()
    {
        weaponLayoutParent?.SetActive(false);
        SetShown(false);
    }

    /// <summary>The quest counter and the level label with its sub-level dots, once per scene.</summary>
    void ShowStart()
    {
        started = true;
        if (QuestManager.Instance?.CurrentQuest is { } quest && questProgressPopup is not null)
        {
            var progress = QuestManager.Instance.QuestProgressCurrent;
            questProgressPopup.Activate(quest, progress, progress, QuestManager.Instance.QuestProgressMax);
        }
        var worlds = GameWorldManager.Instance;
        if (levelOnDisplayText is not null) levelOnDisplayText.Text = worlds?.GetWorldDisplayString(false, false) ?? "";
        var (current, count) = SubLevelPosition(worlds);
        if (indicatorRow is null || makeIndicator is null) return;
        for (var i = 0; i < count; i++) makeIndicator(indicatorRow, i, current, count);
    }

    static (int Current, int Count) SubLevelPosition(GameWorldManager? worlds)
    {
        if (worlds is null) return (0, 0);
        if (GameWorldManager.BonusLevelCurrent is { } bonus) return (bonus.SubLevelCurrent, bonus.Level.AllScenes.Length);
        if (worlds.ActiveWorld is not { } world) return (0, 0);
        var level = world.GetLevelOn(GameWorldManager.CurrentModeSuffix);
        return (world.GetSubLevelOnCurrent(GameWorldManager.CurrentModeSuffix), level?.AllScenes.Length ?? 0);
    }

    public void AttachToPlayer(PlayerWeaponManagementController? playerBelt = null)
    {
        playerBelt ??= PlayerController.Instance?.PlayerWeaponManagementController;
        if (belt is not null)
        {
            belt.WeaponAdded -= AddWeapon;
            belt.BonusWeaponAdded -= AddBonusWeapon;
        }
        belt = playerBelt;
        ClearWeapons();
        if (belt is null) return;
        belt.WeaponAdded += AddWeapon;
        belt.BonusWeaponAdded += AddBonusWeapon;
        if (belt.Weapons[PlayerWeaponManagementController.BonusSlot] is { } bonus) AddBonusWeapon(bonus);
        for (var i = 0; i < PlayerWeaponManagementController.BonusSlot; i++)
            if (belt.Weapons[i] is { } weapon) AddWeapon(weapon);
    }

    /// <summary>The belt rebuilds its loadout: the next weapon goes to the first slot again.</summary>
    public void ClearWeapons()
    {
        weaponOn = 0;
        numWeak = 0;
        foreach (var slot in weaponSlots) slot.ShowOff();
        weakWeaponsReminderParent?.SetActive(false);
    }

    public void AddBonusWeapon(WeaponController? weapon)
    {
        if (weapon is null || bonusWeaponSlot is null) return;
        bonusWeaponSlot.GameObject.SetActive(true);
        bonusWeaponSlot.AttachToWeapon(weapon, 0);
    }

    public void AddWeapon(WeaponController? weapon)
    {
        if (weapon is null || weaponOn >= weaponSlots.Length) return;
        weaponSlots[weaponOn].AttachToWeapon(weapon, weapon.NumMerge);
        if (weapon.IsWeak) numWeak++;
        weaponOn++;
        weakWeaponsReminderParent?.SetActive(numWeak / (float)weaponOn >= WeakReminderShare);
    }

    public void AttachToBoss(HealthController healthController)
    {
        if (boss is not null) boss.OnKilled -= BossKilled;
        boss = healthController;
        healthController.OnKilled += BossKilled;
        if (bossHealthBar is not null)
        {
            bossHealthBar.GameObject.SetActive(true);
            bossHealthBar.Initialize(healthController);
        }
        levelOnParent?.SetActive(false);
        UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
        AttachedToBoss = true;
    }

    void BossKilled(HealthController killed)
    {
        killed.OnKilled -= BossKilled;
        boss = null;
        bossKilledParent?.SetActive(true);
        bossHealthBar?.GameObject.SetActive(false);
        levelOnParent?.SetActive(true);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
    }

    public void SetBossName(string name)
    {
        if (bossName is not null) bossName.Text = name;
        Fill(bossKilledText, name);
    }

    /// <summary>
    /// Puts a name into a banner. A banner with a localized pattern takes it as the pattern's "n", or the pattern
    /// would replace the plain text (and show its bare placeholder) as soon as the banner is shown.
    /// </summary>
    static void Fill(Label? banner, string name)
    {
        if (banner is null) return;
        if (banner.LocalizedText is { } pattern) pattern.Set("n", name);
        else banner.Text = name;
    }

    /// <summary>A horde that starts after a boss was shown in this scene gets no bar.</summary>
    public void AttachToHorde(IHordeHealthSource horde)
    {
        if (AttachedToBoss || hordeHealthBar is null) return;
        hordeHealthBar.display = this;
        hordeHealthBar.GameObject.SetActive(true);
        hordeHealthBar.AttachHorde(horde);
        levelOnParent?.SetActive(false);
        UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
    }

    public void DeactivateHordeBar()
    {
        levelOnParent?.SetActive(true);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
    }

    public void ActivateRaidWarning()
    {
        if (hordeSound.Length > 0) AudioManager.Instance?.PlayOneShot(new Engine.Audio.EventReference(hordeSound), Transform.Position);
        raidWarningParent?.SetActive(true);
    }

    public void OnHordeKilled() => hordeKilledParent?.SetActive(true);

    public void ActiveItemFound(string lootName, string sprite)
    {
        Fill(itemFoundText, lootName);
        if (itemFoundImage is not null) itemFoundImage.Sprite = sprite;
        itemFoundParent?.SetActive(true);
    }

    public void ActiveItemFoundPopup(ItemFoundPopup.Display display) => itemFoundPopup?.Enqueue(display);

    protected override void OnDestroy()
    {
        if (belt is not null)
        {
            belt.WeaponAdded -= AddWeapon;
            belt.BonusWeaponAdded -= AddBonusWeapon;
        }
        if (boss is not null) boss.OnKilled -= BossKilled;
    }
}

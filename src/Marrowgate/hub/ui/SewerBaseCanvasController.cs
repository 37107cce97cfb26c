/*
 * Builds the hub's world title and level dots from the active world, and on each enable decides
 * between the new-world popup, the level-progress animation and neither. Start subscribes to
 * world, hard-mode and language changes, and all three end in RefreshTopDisplay, which rebuilds
 * the dots from scratch. The popup check runs as an async task that hides the start group and
 * blocks movement, then waits on isShowingPopup until OnFullPopupClosed clears it. The bottom bar
 * is separate: its visibility follows a list of blocking owners.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's main screen: the active world's title with its level dots, the start-level group, the bottom tab bar
/// and the new-world popup. Every other hub screen hides behind it; the bar hides while any owner blocks it, and the
/// hub's stations fill only while this screen is showing.
/// </summary>
public sealed class SewerBaseCanvasController : UICanvasElement
{
    /// <summary>The first dot bounces after this long, each next one this much later.</summary>
    public const float BounceStart = 1f;
    /// <summary>
    /// Dot i bounces at BounceStart + BounceStep * i, so the fourth dot (i = 3) waits 1.3 seconds.
    /// </summary>
    public const float BounceStep = 0.1f;

    public IQuestDialog? QuestCanvas { get; set; }

    public GameObject? gameLevelPrefab;
    public GameObject? startLevelParent;
    public Transform? levelLayoutTransform;
    public Label? worldDisplayText;
    public Label? worldNameText;
    public GameObject? weaponRearangeParent;
    public ZoneUnlockedPopup? zoneUnlockPopup;
    public Image? displayImage;
    public GameObject? hardModeBackgroundTop;
    public GameObject? bottomButtons;
    public Animator? anim;

    readonly List<GameObject> allIndicators = new();
    readonly List<object> bottomOfferingBlockers = new();
    bool isShowingPopup;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same manager, whatever Instance
    /// returns by then.
    /// </summary>
    GameWorldManager? subscribedWorlds;

    public IReadOnlyList<GameObject> AllIndicators => allIndicators;
    public bool IsShowingPopup => isShowingPopup;
    /// <summary>How often the level-progress animation was asked for.</summary>
    public int ProgressShows { get; private set; }

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    protected override void Start()
    {
        subscribedWorlds = GameWorldManager.Instance;
        if (subscribedWorlds is not null)
        {
            subscribedWorlds.OnGameWorldChanged += WorldChanged;
            subscribedWorlds.HardModeStatusChanged += HardModeChanged;
        }
        // The events report only later changes, so this call sets the background and draws the
        // first title and dots.
        HardModeChanged(GameWorldManager.CurrentHardMode);
        Localizer.SelectedLocaleChanged += LocaleChanged;
        // DelayCheckFullScreen reads this flag before its first await, so a check already begun by
        // OnEnable is not affected by the reset.
        GameManager.ShowLevelProgress = false;
    }

    protected override void OnDestroy()
    {
        if (subscribedWorlds is not null)
        {
            subscribedWorlds.OnGameWorldChanged -= WorldChanged;
            subscribedWorlds.HardModeStatusChanged -= HardModeChanged;
        }
        Localizer.SelectedLocaleChanged -= LocaleChanged;
    }

    protected override void OnEnable() => _ = DelayCheckFullScreen();

    void WorldChanged(ScriptableGameWorld world) => RefreshTopDisplay();

    void LocaleChanged(Locale locale) => RefreshTopDisplay();

    public void HardModeChanged(bool enabled)
    {
        hardModeBackgroundTop?.SetActive(enabled);
        RefreshTopDisplay();
    }

    public void RefreshTopDisplay()
    {
        // Without a manager or an active world the previous title and dots stay as they are.
        if (GameWorldManager.Instance is not { ActiveWorld: { } world } worlds) return;
        // The number shown is one below WorldIndex: index 3 gives "2." followed by the localized
        // name.
        if (worldNameText is not null) worldNameText.Text = (world.WorldIndex - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + world.WorldName.GetLocalizedString();
        if (displayImage is not null) displayImage.Sprite = world.DisplaySprite;
        if (worldDisplayText is not null) worldDisplayText.Text = worlds.GetWorldDisplayString(false, false);
        foreach (var dot in allIndicators) dot.Destroy();
        allIndicators.Clear();
        if (gameLevelPrefab is null || levelLayoutTransform is null) return;
        // Hard mode keeps its own level progress under the suffix, which is why a mode change must
        // rebuild the dots.
        var n = world.GetWorldLevelOn(worlds.HardModeEnabled ? GameWorldManager.HardSuffix : "");
        for (var i = 0; i < world.AllLevels.Length; i++)
        {
            var made = GameObject.Instantiate(gameLevelPrefab, levelLayoutTransform);
            if (made.GetComponent<SewerLevelDisplayElement>() is { } dot)
            {
                // With n = 2 and five levels, dots 0 and 1 are past, 2 is current, 3 and 4 are
                // future. If n reaches the level count, every dot is past.
                dot.Initialize(i > n ? SewerLevelDisplayElement.Pacing.Future : i == n ? SewerLevelDisplayElement.Pacing.Current : SewerLevelDisplayElement.Pacing.Past);
                dot.DelayBounce(BounceStart + BounceStep * i);
            }
            allIndicators.Add(made);
        }
    }

    public void AddBottomBlocker(object owner)
    {
        // An owner counts once however often it adds itself, so a single removal releases it.
        if (bottomOfferingBlockers.Contains(owner)) return;
        if (bottomOfferingBlockers.Count == 0) bottomButtons?.SetActive(false);
        bottomOfferingBlockers.Add(owner);
    }

    public void RemoveBottomBlocker(object owner)
    {
        // An owner that holds no block must not bring the bar back, so an unknown one changes
        // nothing.
        if (!bottomOfferingBlockers.Remove(owner)) return;
        if (bottomOfferingBlockers.Count == 0) bottomButtons?.SetActive(true);
    }

    public void ActivateWeaponRearange() => weaponRearangeParent?.SetActive(true);

    /// <summary>
    /// Ends the wait in DelayCheckFullScreen, which then gives back movement, the currency bar and
    /// the start group.
    /// </summary>
    public void OnFullPopupClosed() => isShowingPopup = false;

    /// <summary>Shows the popup of a newly unlocked world once nothing else covers the screen; marks the unlocks shown once it closes.</summary>
    async Task DelayCheckFullScreen()
    {
        if (GameWorldManager.Instance is not { } worlds) return;
        if (!worlds.TryGetHighestNewGameWorldToShow(out var world) || world is null)
        {
            // Progress plays only when no new world is due, so the two never compete in one check.
            if (GameManager.ShowLevelProgress)
            {
                ProgressShows++;
                anim?.SetTrigger("Show");
            }
            return;
        }
        await Wait.Frames(2, this);
        // The link is asked again on each poll, so an answer replaced during the wait still
        // counts.
        await Wait.While(() => HubScreenLinks.Current.IsOfferPopupDisplayed(), this);
        var movement = PlayerController.Instance?.PlayerMovementController;
        var bar = UICanvasManager.Instance?.CurrencyCanvas;
        // Blocker and hider are both registered under this component, and the removals below must
        // pass the same owner to release them.
        movement?.AddMovementBlocker(this, false);
        startLevelParent?.SetActive(false);
        bar?.AddHider(this);
        zoneUnlockPopup?.Activate(world);
        isShowingPopup = true;
        await Wait.While(() => isShowingPopup, this);
        worlds.ClearAllNewFlags();
        movement?.RemoveMovementBlocker(this);
        bar?.RemoveHider(this);
        startLevelParent?.SetActive(true);
    }
}

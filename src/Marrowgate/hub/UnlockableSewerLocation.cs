/*
 * Decides whether a hub station is out of reach, for sale or bought, and takes its price. Start
 * reads the stored purchase flag, lets ApplyState choose the state, then ties the price lines to
 * their currencies. From then on a balance change runs a line's Update, whose event leads to
 * RecheckAffordability; that refreshes the shared canAfford flag, the affordable sign and the
 * tutorial pointer. The zone triggers go through TryBuy, which reaches Buy only while that flag
 * and the state agree. Buy stores the purchase, takes the price and runs ApplyState again.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A hub location bought once before its station works: locked until the player has come far enough, then bought
/// by stepping onto it (or from its tab) while every price line is affordable. A balance with a fraction counts as
/// the next whole number; the price taken is the line's number.
/// </summary>
public sealed class UnlockableSewerLocation : WorldGroundPlayerTrigger
{
    /// <summary>
    /// Joined with uniqueUnlockString to form the saved key, where 1 means bought; two locations
    /// with the same string would share one purchase.
    /// </summary>
    public const string KeyPrefix = "SewerV2Unlock_";
    public const int TutorialPriority = 5;
    public const string CanAffordParameter = "Can Afford";

    /// <summary>
    /// Unlocked follows from a purchase alone; the other two are chosen from level progress when
    /// ApplyState runs, and nothing here follows that progress afterwards.
    /// </summary>
    public enum CurrentState { NeedWorldProgress = 0, NeedToPurchase = 1, Unlocked = 2 }

    public sealed class SewerLocationUnlockDetail
    {
        public ScriptableCurrency? Currency;
        public int NumberRequired;
        public Label? UnlockValueDisplay;
        public Animator? Anim;
        public bool CanAfford;
        public event Action<bool>? OnCanAffordChanged;

        /// <summary>Follows a balance; a fraction counts as the next whole number.</summary>
        public void Update(double balance)
        {
            // With a price of 10, a balance of 9.2 becomes 10, so the line is affordable and its
            // label shows 10 too; a balance of 9 stays 9 and falls short.
            var v = Math.Ceiling(balance);
            var affords = v >= NumberRequired;
            if (affords != CanAfford)
            {
                // Set before the event is raised, because the listener recomputes the total by
                // reading this field on the lines.
                CanAfford = affords;
                OnCanAffordChanged?.Invoke(CanAfford);
            }
            if (UnlockValueDisplay is not null) UnlockValueDisplay.Text = string.Format(CultureInfo.InvariantCulture, "{0}/<size=-0.5>{1}", v, NumberRequired);
            Anim?.SetBool(CanAffordParameter, CanAfford);
        }
    }

    public string uniqueUnlockString = "";
    public SewerLocationUnlockDetail[] allUnlockDetails = [];
    public int worldLevelRequired = 5;
    public LocalizedString? localizeString;
    public Label? localizeLabel;
    public GameObject? unlocksInWorldParent, isUnlockedParent, isLockedParent, unlocksCostParent, canAffordUnlockParent, purchaseAnimationParent;
    public bool doTutorial = true;
    public WorldGroundPlayerTrigger? attachedZoneTrigger;
    CurrentState currentState;
    bool canAfford;
    /// <summary>
    /// Pairs each currency with the delegate added to it, so OnDestroy removes exactly those, even
    /// if a line's Currency has been reassigned since.
    /// </summary>
    readonly List<(ScriptableCurrency Currency, Action<double> Handler)> subscriptions = new();

    public event Action<CurrentState>? OnCurrentStateChanged;

    public string UniqueUnlockString => uniqueUnlockString;
    public IReadOnlyList<SewerLocationUnlockDetail> AllUnlockDetails => allUnlockDetails;
    public int WorldLevelRequired => worldLevelRequired;
    public CurrentState ThisState => currentState;
    public bool CanAffordAll => canAfford;

    protected override void Awake()
    {
        // An existing collider is kept as it is. The box added otherwise is 2 high and centred at
        // 1, so it reaches from the object's origin up to 2.
        if (GetComponent<Collider>() is not null) return;
        var zone = AddComponent<BoxCollider>();
        zone.Size = new Vector3(3f, 2f, 3f);
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.IsTrigger = true;
    }

    protected override void Start()
    {
        if (SewerBuilderWorldManager.Instance?.LegacySaveStrings.Contains(uniqueUnlockString) == true) Prefs.SetInt(KeyPrefix + uniqueUnlockString, 1);
        // Hidden before ApplyState, because a location without price lines is bought inside that
        // call and Buy shows this object; the other order would hide it again.
        purchaseAnimationParent?.SetActive(false);
        ApplyState(Prefs.GetInt(KeyPrefix + uniqueUnlockString, 0) == 1);
        foreach (var line in allUnlockDetails)
        {
            // A line without a currency never gets an Update, so its CanAfford stays false unless
            // set from outside, and that one line keeps the location from being bought.
            if (line.Currency is { } currency)
            {
                Action<double> handler = line.Update;
                currency.ValueChanged += handler;
                subscriptions.Add((currency, handler));
                line.Update(currency.Value);
            }
            // Attached after the line's first Update, which therefore triggers no recheck; the
            // single call after the loop judges the lines together.
            line.OnCanAffordChanged += _ => RecheckAffordability();
        }
        RecheckAffordability();
        doUseTriggerStay = true;
        base.Start();
    }

    protected override void OnDestroy()
    {
        foreach (var (currency, handler) in subscriptions) currency.ValueChanged -= handler;
        subscriptions.Clear();
    }

    void ApplyState(bool bought)
    {
        if (bought)
        {
            currentState = CurrentState.Unlocked;
            PlayerController.Instance?.PlayerTutorialController?.ForceClearTutorial(this);
        }
        else currentState = (GameWorldManager.Instance?.MaxLevelProgress ?? 0) >= worldLevelRequired ? CurrentState.NeedToPurchase : CurrentState.NeedWorldProgress;
        // Everything is hidden first so that only the objects of the new state show; the
        // affordable sign returns through RecheckAffordability.
        unlocksInWorldParent?.SetActive(false);
        unlocksCostParent?.SetActive(false);
        isUnlockedParent?.SetActive(false);
        isLockedParent?.SetActive(false);
        canAffordUnlockParent?.SetActive(false);
        if (attachedZoneTrigger is not null) attachedZoneTrigger.CanBeActivated = bought;
        switch (currentState)
        {
            case CurrentState.Unlocked:
                isUnlockedParent?.SetActive(true);
                break;
            case CurrentState.NeedToPurchase:
                if (allUnlockDetails.Length == 0)
                {
                    Buy();
                    // Buy has already run ApplyState(true). Going on would use this call's own
                    // bought, which is false, and switch the attached trigger off and this one
                    // back on.
                    return;
                }
                unlocksCostParent?.SetActive(true);
                isLockedParent?.SetActive(true);
                break;
            default:
                unlocksInWorldParent?.SetActive(true);
                if (localizeString is not null && localizeLabel is not null)
                {
                    localizeLabel.LocalizedText = localizeString.Set("n", GameWorldManager.Instance?.GetUnlockTextForLevel(worldLevelRequired) ?? "");
                    localizeLabel.RefreshLocalizedText();
                }
                isLockedParent?.SetActive(true);
                break;
        }
        // The two triggers trade places: until the purchase only this one is enabled, afterwards
        // only the attached one.
        if (attachedZoneTrigger is not null) attachedZoneTrigger.Enabled = bought;
        Enabled = !bought;
        RecheckAffordability();
        OnCurrentStateChanged?.Invoke(currentState);
    }

    void RecheckAffordability()
    {
        canAfford = allUnlockDetails.All(l => l.CanAfford);
        // The balances may still cover the price after the purchase, so canAfford alone is not
        // enough to show the sign.
        var shown = canAfford && currentState == CurrentState.NeedToPurchase;
        if (canAffordUnlockParent is not null && canAffordUnlockParent.ActiveSelf != shown) canAffordUnlockParent.SetActive(shown);
        if (!doTutorial || PlayerController.Instance?.PlayerTutorialController is not { } pointer) return;
        if (shown)
        {
            // This method can run repeatedly while the location stays affordable; the check keeps
            // it from being queued twice.
            if (!pointer.AllTargets.Any(t => ReferenceEquals(t.Target, this))) pointer.EnqueueTutorialTarget(this, TutorialPriority, arrowType: PlayerTutorialController.ArrowType.Gold);
        }
        else pointer.ForceClearTutorial(this);
    }

    public bool IsAbleToPurchase() => canAfford && currentState == CurrentState.NeedToPurchase;

    public void TryBuy()
    {
        if (IsAbleToPurchase()) Buy();
    }

    void Buy()
    {
        purchaseAnimationParent?.SetActive(true);
        // The purchase is saved before the balances drop, and the state changes last, once the
        // price has been taken.
        Prefs.SetInt(KeyPrefix + uniqueUnlockString, 1);
        Prefs.Save();
        foreach (var line in allUnlockDetails)
            line.Currency?.IncrementValue(-line.NumberRequired, "SewerGround", uniqueUnlockString, ResourceFlowReason.Other);
        ApplyState(true);
    }

    protected override void PlayerEnterTrigger() => TryBuy();

    /// <summary>
    /// Lets a player who is already standing here buy when the balance reaches the price; after
    /// that the state is Unlocked and further calls do nothing.
    /// </summary>
    protected override void PlayerInZoneTrigger() => TryBuy();

    protected override void PlayerExitTrigger() { }
}

/*
 * Mirrors the gift manager's state on the hub pedestal: its events for the opening gift, the timer
 * and the gift slots drive the chest, the lock animation, the beams and the display models. Start
 * subscribes and then replays the current state through the same handlers, chest before timer,
 * because unlocking and the beam both act on currentChest. Each timer tick ends in
 * CurrentTimerChanged, which unlocks the chest and lights a beam once the time is up. ReSort
 * rebuilds the display places from the slots, and OnDestroy detaches the handlers.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The present station: the present now opening stands chained on its pedestal until its timer runs out, then
/// unchained under a beam in the colour of the prize it will give; the waiting presents stand beside it, best
/// first. Standing in its circle opens the presents screen. It also gives every player's first present once.
/// </summary>
public sealed class PresentOpenArea : QuestgiverController
{
    /// <summary>
    /// Raised on every enable and again after the first present has been given, so a listener hears
    /// of that gift without a new enable.
    /// </summary>
    public event Action? OnEnabled;

    public Transform? spawnTransform;
    public Animator? anim;
    public GameObject[] rarityBeams = [];
    public ScriptableGift? defaultGift;
    public GameObject? newDot, lightTutorial;
    public Transform[] spawnPositions = [];
    /// <summary>
    /// Shares its index with presentsShown and spawnPositions: entry i is the model standing at
    /// place i, or null when that place is empty.
    /// </summary>
    public readonly GameObject?[] allPresentsSpawned = new GameObject?[3];
    /// <summary>The present shown at each display place.</summary>
    public readonly ScriptableGift?[] presentsShown = new ScriptableGift?[3];
    /// <summary>The model of a present's model name; the content side sets it.</summary>
    public Func<string, GameObject?> modelTemplate = _ => null;

    IndividualTimer? currentTimer;
    OpenableBonusChest? currentChest;
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs an equal delegate; a lambda
    /// written anew in OnDestroy would not match the one added in Start.
    /// </summary>
    Action<ScriptableGift?, int>? onOpening, onGift;
    Action<IndividualTimer?>? onTimer;
    Action<double>? onTick;
    /// <summary>
    /// True only once Start has found a gift manager and attached all three handlers.
    /// </summary>
    bool subscribed;

    public OpenableBonusChest? CurrentChest => currentChest;

    protected override void Start()
    {
        base.Start();
        foreach (var beam in rarityBeams) beam.SetActive(false);
        OnCanActivateStatusChanged += OnCanBeActivatedChanged;
        if (GiftManager.Instance is not { } gifts) return;
        onOpening = OpenGiftChanged;
        onGift = (_, _) => ReSort();
        onTimer = OpeningGiftTimerChanged;
        onTick = CurrentTimerChanged;
        gifts.OnOpeningGiftChanged += onOpening;
        gifts.OnTimerChanged += onTimer;
        gifts.OnGiftChanged += onGift;
        subscribed = true;
        if (gifts.TryGetActivePresent(out var opening, out var slot)) OpenGiftChanged(opening, slot);
        OpeningGiftTimerChanged(gifts.CurrentTimer);
        ReSort();
        // The status may have turned on before the handler above was attached, so the present is
        // offered here as well.
        if (CanBeActivated) OnCanBeActivatedChanged(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnCanActivateStatusChanged -= OnCanBeActivatedChanged;
        if (subscribed && GiftManager.Instance is { } gifts)
        {
            gifts.OnOpeningGiftChanged -= onOpening;
            gifts.OnTimerChanged -= onTimer;
            gifts.OnGiftChanged -= onGift;
        }
        if (currentTimer is not null && onTick is not null) currentTimer.OnTimeSpanChanged -= onTick;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnEnabled?.Invoke();
        var gifts = GiftManager.Instance;
        // No timer counts the same as one that has run out; the hints stay off only while a timer
        // is still running.
        var ran = currentTimer is null || currentTimer.HasTimeElapsed;
        var show = CanBeActivated && gifts is not null && (gifts.NumberOwnedGift() > 0 || (currentTimer?.HasTimeElapsed ?? false)) && ran;
        lightTutorial?.SetActive(show);
        newDot?.SetActive(show);
    }

    protected override void OnDisable() => lightTutorial?.SetActive(false);

    protected override void StationAction()
    {
        newDot?.SetActive(false);
        lightTutorial?.SetActive(false);
        HubScreenCatalog.TryOpen(screenName.Length > 0 ? screenName : nameof(OpenPresentCanvasController));
    }

    /// <summary>
    /// Replaces the chest on the pedestal. When the gift is null or has no model, currentChest
    /// stays null, and the beam and opening methods then do nothing.
    /// </summary>
    void OpenGiftChanged(ScriptableGift? gift, int index)
    {
        if (currentChest is not null && currentChest.IsAlive) currentChest.GameObject.Destroy();
        currentChest = null;
        if (gift is not null && modelTemplate(gift.GiftPrefab) is { } model)
        {
            var chest = GameObject.Instantiate(model, spawnTransform ?? Transform);
            chest.Transform.LocalPosition = Vector3.Zero;
            chest.Transform.LocalRotation = Quaternion.Identity;
            currentChest = chest.GetComponent<OpenableBonusChest>();
        }
        if (gift is null)
            foreach (var beam in rarityBeams) beam.SetActive(false);
        ReSort();
    }

    void OpeningGiftTimerChanged(IndividualTimer? timer)
    {
        // The old timer is released before the new one is taken, so ticks come from one timer at a
        // time.
        if (currentTimer is not null && onTick is not null) currentTimer.OnTimeSpanChanged -= onTick;
        currentTimer = null;
        if (timer is null)
        {
            anim?.SetBool("Active", false);
            return;
        }
        currentTimer = timer;
        if (onTick is not null) timer.OnTimeSpanChanged += onTick;
        // Applied at once, so a timer that has already run out unlocks the chest without waiting
        // for a tick.
        CurrentTimerChanged(timer.CurrentTimeSpan);
    }

    /// <summary>
    /// The seconds are not used; the timer's own HasTimeElapsed decides between chained and
    /// unlocked.
    /// </summary>
    void CurrentTimerChanged(double seconds)
    {
        if (currentTimer is null) return;
        if (!currentTimer.HasTimeElapsed)
        {
            anim?.SetBool("Active", true);
            return;
        }
        anim?.SetBool("Active", false);
        currentChest?.UnlockThis();
        if (GiftManager.Instance?.OpeningGift is { } opening && GiftLoot.TableOf(opening) is { } table)
            SetLootBeam(table, Prefs.GetInt(PresentUnlockController.LootIndexSeedOnKey, 0));
    }

    /// <summary>Lights the beam of the rarity the seed's drop will show, so the beam foretells the prize.</summary>
    public void SetLootBeam(ScriptableLootTable? lootTable, int seed)
    {
        if (currentChest is null) return;
        var rarity = lootTable is null ? 0 : (int)lootTable.GetRandomDrop(seed, false).DisplayedRarity;
        // The rarity is the index of the beam: rarity 2 lights rarityBeams[2] and turns the others
        // off, and a rarity past the end lights none.
        for (var i = 0; i < rarityBeams.Length; i++) rarityBeams[i].SetActive(i == rarity);
    }

    /// <summary>
    /// Draws with the same call as SetLootBeam, so the prize matches the beam only when both get
    /// the same table and seed.
    /// </summary>
    public void OpenCurrentGift(ScriptableLootTable lootTable, int seed)
    {
        if (currentChest is null) return;
        currentChest.OpenThis(lootTable, lootTable.GetRandomDrop(seed, false));
        foreach (var beam in rarityBeams) beam.SetActive(false);
    }

    /// <summary>The waiting presents, best first and empty slots last, on the display places.</summary>
    public void ReSort()
    {
        if (GiftManager.Instance is not { } gifts) return;
        var waiting = new List<ScriptableGift?>();
        for (var i = 0; i < gifts.NumGifts; i++) waiting.Add(gifts.TryGetPresent(i, out var g) ? g : null);
        // Removes a single entry, so a second present of the same kind stays on display. With
        // slots A, empty, B and A opening, the list becomes empty, B; the order 1, 0 then puts B
        // at place 0.
        if (gifts.OpeningGift is { } opening) waiting.Remove(opening);
        var ordered = OpenPresentCanvasController.SortOrder(waiting, -1).Select(i => waiting[i]).ToList();
        for (var i = 0; i < allPresentsSpawned.Length; i++)
        {
            if (allPresentsSpawned[i] is { IsAlive: true } shown) shown.Destroy();
            allPresentsSpawned[i] = null;
            presentsShown[i] = null;
        }
        for (var i = 0; i < ordered.Count && i < spawnPositions.Length && i < 3; i++)
        {
            // Skipping keeps the index, so a present without a model leaves its place empty and
            // the later ones do not move up.
            if (ordered[i] is not { } gift || modelTemplate(gift.GiftPrefab) is not { } model) continue;
            var shown = GameObject.Instantiate(model, spawnPositions[i]);
            shown.Transform.LocalPosition = Vector3.Zero;
            shown.Transform.LocalRotation = Quaternion.Identity;
            allPresentsSpawned[i] = shown;
            presentsShown[i] = gift;
        }
    }

    void OnCanBeActivatedChanged(bool status)
    {
        if (status) _ = GiveFirstPresent();
    }

    /// <summary>Every player's first present, given once: marked as given only when a slot took it.</summary>
    async Task GiveFirstPresent()
    {
        await Wait.Frames(2, this);
        // Checked after the wait, since the station may have been destroyed or switched off
        // meanwhile. Of two calls waiting together, the second finds the key already set and gives
        // nothing.
        if (!IsAlive || !CanBeActivated || Prefs.GetInt(GiftManager.TutorialGiftKey, 0) != 0 || defaultGift is null) return;
        // With no manager or no slot taken the key stays unset, so the next activation tries
        // again.
        if (GiftManager.Instance?.TryAddGift(defaultGift) != true) return;
        Prefs.SetInt(GiftManager.TutorialGiftKey, 1);
        OnEnabled?.Invoke();
    }
}

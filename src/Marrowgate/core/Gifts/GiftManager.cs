using System.Collections.Immutable;
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The present slots: which present each holds, the one being opened with its countdown, and the roll that decides
/// which present a finished level gives. Everything but the events is rebuilt from the keys and the timer manager
/// when the process starts.
/// </summary>
public sealed class GiftManager : Component
{
    public const string GiftTimerString = "GiftOpen";
    public const string GiftsKey = "Gifts";
    public const string GiftSlotsKey = "GiftSlots";
    public const string ActiveGiftKey = "ActiveGift";
    public const string NumGiftKey = "NumGift";
    public const string TutorialGiftKey = "TutorialGift";
    public const string GiftOnCheckpointKey = "GiftOnCheckpoint";
    public const int DefaultSlots = 3;
    /// <summary>Far more slots than adverts could ever add: a larger stored count is damage, not progress.</summary>
    public const int MaxSlots = 100;
    /// <summary>The level rolls start once the player has reached this level.</summary>
    public const int FirstLevelWithGifts = 6;

    sealed class Slots
    {
        public Func<double> RandomValue = GameRandom.NextDouble;
    }

    static Slots State => HostState<Slots>.Current;

    // Free slot / no free slot bases and the progress weight of tiers 0 to 3; tier 4 takes what is left.
    static readonly ImmutableArray<(double Free, double Full, double Weight)> Thresholds =
        [(0.70, 0.55, 0.20), (0.85, 0.75, 0.15), (0.95, 0.90, 0.10), (0.98, 0.95, 0.05)];

    readonly List<ScriptableGift?> ownedGifts = new();
    IReadOnlyList<ScriptableGift>? allGifts;
    IndividualTimer? currentTimer;
    bool loaded;

    public static GiftManager? Instance => SingleInstance.Live<GiftManager>();

    /// <summary>The level roll's uniform number in [0, 1]; the global random source unless a test sets it.</summary>
    public static Func<double> RandomValue { get => State.RandomValue; set => State.RandomValue = value; }

    public event Action<IndividualTimer?>? OnTimerChanged;
    public event Action<int>? OnNumGiftSlotsChanged;
    public event Action<ScriptableGift?, int>? OnGiftChanged;
    public event Action<ScriptableGift?, int>? OnOpeningGiftChanged;

    /// <summary>
    /// The five present tiers, lowest first: the item catalogue's presents unless set before the start. Set after the
    /// start, the slots are read again with them.
    /// </summary>
    public IReadOnlyList<ScriptableGift> AllGifts
    {
        get => allGifts ??= ItemCatalog.Current.Gifts;
        set
        {
            allGifts = value ?? Array.Empty<ScriptableGift>();
            if (loaded) Load();
        }
    }

    public ScriptableGift? OpeningGift { get; private set; }
    public int OpeningGiftIndex { get; private set; }

    public IndividualTimer? CurrentTimer
    {
        get => currentTimer;
        private set
        {
            currentTimer = value;
            OnTimerChanged?.Invoke(value);
        }
    }

    public int NumGifts => ownedGifts.Count;

    public int NumberOwnedGift() => ownedGifts.Count(g => g is not null);

    public bool CanAddGift() => ownedGifts.Contains(null);

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (TimerManager.Instance is { } timers && timers.TryGetTimer(GiftTimerString, out var timer)) CurrentTimer = timer;
        Load();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    void Load()
    {
        loaded = true;
        ownedGifts.Clear();
        var stored = Prefs.GetString(GiftsKey, "");
        var entries = stored.Length > 0 ? stored.Split('|').Select(e => e.Split(',')).Where(p => p.Length >= 2).ToList() : [];
        var slots = Prefs.GetInt(GiftSlotsKey, DefaultSlots);
        if (slots is < 0 or > MaxSlots)
        {
            var damaged = slots;
            // The count is lost; enough slots for every present still listed keeps them all.
            slots = DefaultSlots;
            foreach (var parts in entries)
                if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var listed) && listed >= slots && listed < MaxSlots)
                    slots = listed + 1;
            StoredValues.Report(GiftSlotsKey, damaged.ToString(CultureInfo.InvariantCulture), slots.ToString(CultureInfo.InvariantCulture));
        }
        for (var i = 0; i < slots; i++) ownedGifts.Add(null);
        foreach (var parts in entries)
        {
            if (TryGetGiftFromID(parts[0], out var gift) && TryParseSlot(parts[1], out var slot)) ownedGifts[slot] = gift;
            else StoredValues.Report(GiftsKey, string.Join(",", parts), "no present");
        }
        if (TryGetActivePresent(out var opening, out var openingSlot))
        {
            OpeningGift = opening;
            OpeningGiftIndex = openingSlot;
        }
    }

    void Save()
    {
        var entries = new List<string>();
        for (var i = 0; i < ownedGifts.Count; i++)
            if (ownedGifts[i] is { } gift) entries.Add(gift.ID + "," + i.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(GiftsKey, string.Join("|", entries));
        Prefs.SetInt(GiftSlotsKey, ownedGifts.Count);
    }

    bool TryParseSlot(string text, out int slot) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out slot) && slot >= 0 && slot < ownedGifts.Count;

    public bool TryAddGift(ScriptableGift gift)
    {
        var slot = ownedGifts.IndexOf(null);
        if (slot < 0) return false;
        ownedGifts[slot] = gift;
        OnGiftChanged?.Invoke(gift, slot);
        if (RarityWord(gift.Rarity) is { } word && Prefs.GetInt(word + "GiftGotten", 0) == 0)
        {
            GameAnalyticsEventManager.OnCheckpoint("First" + word + "GiftGotten");
            Prefs.SetInt(word + "GiftGotten", 1);
        }
        Save();
        return true;
    }

    public void AddGiftSlot()
    {
        ownedGifts.Add(null);
        Save();
        OnNumGiftSlotsChanged?.Invoke(ownedGifts.Count);
    }

    public bool TryGetPresent(int slot, out ScriptableGift gift)
    {
        gift = slot >= 0 && slot < ownedGifts.Count ? ownedGifts[slot]! : null!;
        return gift is not null;
    }

    public bool TryGetGiftFromID(string id, out ScriptableGift gift)
    {
        gift = AllGifts.FirstOrDefault(g => g.ID == id)!;
        return gift is not null;
    }

    public bool TryGetActivePresentID(out string id, out int slot)
    {
        id = "";
        slot = -1;
        var parts = Prefs.GetString(ActiveGiftKey, "").Split(',');
        if (parts.Length != 2 || parts[0].Length == 0 || !TryParseSlot(parts[1], out var parsed)) return false;
        id = parts[0];
        slot = parsed;
        return true;
    }

    public bool TryGetActivePresent(out ScriptableGift gift, out int slot)
    {
        gift = null!;
        return TryGetActivePresentID(out var id, out slot) && TryGetGiftFromID(id, out gift);
    }

    public bool IsActivePresent(string id, int slot) =>
        TryGetActivePresentID(out var activeId, out var activeSlot) && activeId == id && activeSlot == slot;

    /// <summary>Starts opening the present in <paramref name="slot"/>; false while another countdown runs.</summary>
    public bool TryStartNewGift(ScriptableGift gift, int slot)
    {
        if (CurrentTimer is { } running && !running.HasTimeElapsed) return false;
        if (TimerManager.Instance is not { } timers)
        {
            Log.Error("Tried to open a present without a timer manager.");
            return false;
        }
        // An ended opening countdown goes first: a restart looks the countdown up by its tag and must find the new one.
        timers.DeleteTimer(GiftTimerString);
        var timer = new IndividualTimer(GiftTimerString);
        timers.AddTimer(timer, gift.TimerInSeconds);
        CurrentTimer = timer;
        Prefs.SetInt(GiftOnCheckpointKey, Prefs.GetInt(GiftOnCheckpointKey, 1) + 1);
        if (RarityWord(gift.Rarity) is { } word && Prefs.GetInt(word + "GiftStarted", 0) == 0)
        {
            GameAnalyticsEventManager.OnCheckpoint("First" + word + "GiftStarted");
            Prefs.SetInt(word + "GiftStarted", 1);
        }
        Prefs.SetString(ActiveGiftKey, gift.ID + "," + slot.ToString(CultureInfo.InvariantCulture));
        OpeningGift = gift;
        OpeningGiftIndex = slot;
        OnOpeningGiftChanged?.Invoke(gift, slot);
        return true;
    }

    /// <summary>Empties a slot once its present is unpacked; the slot being opened also ends the opening.</summary>
    public void ClearGift(int slot)
    {
        if (TryGetActivePresentID(out _, out var active) && active == slot)
        {
            ClearActiveGift();
            return;
        }
        if (slot < 0 || slot >= ownedGifts.Count) return;
        ownedGifts[slot] = null;
        OnGiftChanged?.Invoke(null, slot);
        Save();
    }

    public void ClearActiveGift()
    {
        if (!TryGetActivePresentID(out _, out var slot)) return;
        ownedGifts[slot] = null;
        OnGiftChanged?.Invoke(null, slot);
        Prefs.DeleteKey(ActiveGiftKey);
        TimerManager.Instance?.DeleteTimer(GiftTimerString);
        CurrentTimer = null;
        OpeningGift = null;
        OpeningGiftIndex = -1;
        OnOpeningGiftChanged?.Invoke(null, -1);
        Save();
    }

    /// <summary>The present a finished level gives, once the player is far enough and has had the first present.</summary>
    public bool TryGetGiftForLevel(out ScriptableGift gift)
    {
        gift = null!;
        var progress = GameWorldManager.Instance?.MaxLevelProgress ?? 0;
        if (progress < FirstLevelWithGifts || Prefs.GetInt(TutorialGiftKey, 0) == 0) return false;
        if (AllGifts.Count < Thresholds.Length + 1)
        {
            Log.Error($"The level present roll needs {Thresholds.Length + 1} present tiers but has {AllGifts.Count}.");
            return false;
        }
        var rolls = Prefs.GetInt(NumGiftKey, 0);
        Prefs.SetInt(NumGiftKey, rolls + 1);
        var tier = RollTier(RandomValue(), CanAddGift(), Math.Clamp(progress / 20.0, 0, 1));
        // The third roll ever is always a middle present.
        gift = AllGifts[rolls == 2 ? 2 : tier];
        return true;
    }

    /// <summary>The first tier whose threshold lies above <paramref name="roll"/>; the top tier when none does.</summary>
    public static int RollTier(double roll, bool freeSlot, double progress01)
    {
        for (var tier = 0; tier < Thresholds.Length; tier++)
        {
            var (free, full, weight) = Thresholds[tier];
            if ((freeSlot ? free : full) - weight * progress01 > roll) return tier;
        }
        return Thresholds.Length;
    }

    static string? RarityWord(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Uncommon => "Nice",
        ItemRarity.Rare => "Rare",
        ItemRarity.Epic => "Epic",
        ItemRarity.Legendary => "Legend",
        _ => null,
    };
}

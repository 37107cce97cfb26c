using Marrowgate.Engine.Core;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub scene's root manager. Its presence tells the rest of the game that the player is in the hub. It opens the
/// main screen, keeps the record of the pay-down ground spots ("SewerSave"), shows one rewarded-ad skull pad per
/// visit, and leaves the hub through the boot scene like leaving a level.
/// </summary>
public sealed partial class SewerBuilderWorldManager : Component
{
    public const string SewerSaveKey = "SewerSave";
    public const string SewerVisitsKey = "SewerVisits";
    public const string SkullGroundSpotSaveIndexKey = "SkullGroundSpotSaveIndex";
    public const string AskedForRatingKey = "AskedForRating";
    /// <summary>Seconds after the last pay-down step before the record is written.</summary>
    public const float SaveDelay = 2f;
    /// <summary>A focus change or quit writes the record only this long after the last pay-down step.</summary>
    public const float FocusSaveGap = 1f;
    /// <summary>Rare is 2: a better weapon makes a player worth asking for a review.</summary>
    public const int ReviewRarityAbove = 2;

    public sealed class GroundSpotSave
    {
        public GroundSpotSave() { }
        public GroundSpotSave(string iD, int valueOn) { ID = iD; ValueOn = valueOn; }

        public string ID { get; set; } = "";
        public int ValueOn { get; set; }
    }

    public sealed class RVSkullSpot
    {
        public RVSkullSpot(GameObject? groundSpot, int worldLevelRequired, int iD = -1)
        {
            GroundSpot = groundSpot;
            WorldLevelRequired = worldLevelRequired;
            ID = iD;
        }

        public GameObject? GroundSpot { get; }
        public int ID { get; }
        public int WorldLevelRequired { get; }
    }

    public static SewerBuilderWorldManager? Instance => SingleInstance.Live<SewerBuilderWorldManager>();

    public bool IsReloading { get; private set; }
    public bool DidShowRateMe { get; private set; }
    public List<string> LegacySaveStrings { get; } = new();

    public List<RVSkullSpot> allSpots = new();

    readonly List<IGroundSpotSaveSource> allGroundSpots = new();
    readonly List<GroundSpotSave> groundSpotSaves = new();
    readonly List<string> texts = new();
    List<WeaponInventoryManager.WeaponSave>? allSaves;
    float saveTime;
    bool waitingForSave;
    bool hasLoaded;

    public IReadOnlyList<GroundSpotSave> GroundSpotSaves => groundSpotSaves;
    public bool HasLoaded => hasLoaded;
    public bool IsWaitingForSave => waitingForSave;
    /// <summary>The pad shown on this visit, if any.</summary>
    public RVSkullSpot? ShownSkullSpot { get; private set; }

    protected override void Awake()
    {
        if (Instance is { } existing && !ReferenceEquals(existing, this))
        {
            Log.Error("Instance of this singleton already exists! New: " + GameObject.Name + " | Existing: " + existing.GameObject.Name);
            GameObject.Destroy();
            return;
        }
        GeneralGameplay.StaticBatcherController.CreateAndGenerate();
        DidShowRateMe = false;
        GameAnalyticsEventManager.MenuLoaded();
        var stored = Prefs.GetString(SewerSaveKey);
        Time.TimeScale = 1f;
        Prefs.SetInt(SewerVisitsKey, Prefs.GetInt(SewerVisitsKey) + 1);
        LoadRecords(stored);
        ChooseSkullSpot();
        // Leaving the hub starts a level.
        SceneLoadManager.LaunchSewer = false;
        SingleInstance.TryRegister(this);
    }

    /// <summary>
    /// Reads the stored record. The key stays as it is until the first save after the first frame, so a visit that
    /// ends before then loses nothing; a piece that does not read is logged and left out.
    /// </summary>
    void LoadRecords(string stored)
    {
        if (stored.Length == 0) return;
        foreach (var piece in stored.Split('|'))
        {
            if (RecordJson.TryDeserialize<GroundSpotSave>(piece) is not { ID: not null } record)
            {
                Log.Warning($"\"{SewerSaveKey}\": a ground-spot record does not read and is left out: {piece}");
                continue;
            }
            if (record.ValueOn <= 0) LegacySaveStrings.Add(record.ID);
            groundSpotSaves.Add(record);
        }
    }

    /// <summary>One pad per visit, in turn, among those the player's progress allows.</summary>
    void ChooseSkullSpot()
    {
        foreach (var spot in allSpots)
            if (spot.GroundSpot.IsLive()) spot.GroundSpot!.SetActive(false);
        var n = allSpots.Count;
        if (n == 0) return;
        var start = Prefs.GetInt(SkullGroundSpotSaveIndexKey);
        var progress = GameWorldManager.Instance?.MaxLevelProgress ?? 0;
        for (var i = 0; i < n; i++)
        {
            var spot = allSpots[(int)(((long)start + i) % n + n) % n];
            if (spot.WorldLevelRequired > progress) continue;
            if (spot.GroundSpot.IsLive()) spot.GroundSpot!.SetActive(true);
            ShownSkullSpot = spot;
            Prefs.SetInt(SkullGroundSpotSaveIndexKey, start + 1);
            return;
        }
    }

    protected override void Start()
    {
        if (SingleInstance.IsRegistered(this)) _ = StartRoutine();
    }

    async Task StartRoutine()
    {
        var main = UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
        if (WeaponInventoryManager.Instance?.TryReorderWeaponsToBest(false) == true) main?.ActivateWeaponRearange();
        AudioManager.Instance?.SetMusic(true);
        await Wait.NextFrame(this);
        if ((WeaponInventoryManager.Instance?.GetHighestRarity(false, true, false) ?? 0) > ReviewRarityAbove) CheckRateMe();
        hasLoaded = true;
    }

    /// <summary>Asks for a store review once per installation; true when it asked now.</summary>
    public bool CheckRateMe()
    {
        if (Prefs.GetInt(AskedForRatingKey) == 1) return false;
        GameObject.AddComponent<ReviewUtility>();
        Prefs.SetInt(AskedForRatingKey, 1);
        DidShowRateMe = true;
        return true;
    }

    protected override void OnDestroy()
    {
        foreach (var spot in allGroundSpots) spot.OnNumberChanged -= NumberChanged;
        ClearSeenNewFlags();
        SingleInstance.Unregister(this);
    }

    /// <summary>The visit ends, by leaving the hub or by quitting in it: weapons shown on it are new no longer.</summary>
    void ClearSeenNewFlags()
    {
        if (allSaves is null || WeaponInventoryManager.Instance is not { } weapons) return;
        foreach (var weapon in allSaves) weapons.ClearNewFlag(weapon);
        allSaves.Clear();
    }

    public void AddGroundSpot(IGroundSpotSaveSource groundSpot)
    {
        allGroundSpots.Add(groundSpot);
        groundSpot.OnNumberChanged += NumberChanged;
    }

    public bool TryGetLoadValue(string spotName, out int value)
    {
        foreach (var record in groundSpotSaves)
        {
            if (record.ID != spotName) continue;
            value = record.ValueOn;
            return true;
        }
        value = -1;
        return false;
    }

    public void NumberChanged(int number) => TriggerSave(number <= 0);

    public void TriggerSave(bool instantSave)
    {
        if (instantSave)
        {
            Save();
            return;
        }
        saveTime = Time.GameTime;
        waitingForSave = true;
    }

    public void AddWeaponSaveToClear(WeaponInventoryManager.WeaponSave weapon) => (allSaves ??= new List<WeaponInventoryManager.WeaponSave>()).Add(weapon);

    protected override void Update()
    {
        if (waitingForSave && Time.GameTime > saveTime + SaveDelay) Save();
    }

    protected override void OnDisable() => Save();

    protected override void OnApplicationFocus(bool focused) => SaveUnlessJustPaid();

    /// <summary>
    /// Nothing follows a quit, so the record is written whenever the last payment was: skulls already taken would
    /// be lost otherwise. The visit's "new" marks end here too, since objects are not destroyed on quit.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        ClearSeenNewFlags();
        Save();
    }

    /// <summary>A pay-down step a moment ago is still flying its skulls; its own delayed save writes it.</summary>
    void SaveUnlessJustPaid()
    {
        if (Time.GameTime > saveTime + FocusSaveGap) Save();
    }

    /// <summary>
    /// Writes one record per cost line of every registered spot; a saved amount never rises. Records of spots not
    /// registered on this visit (switched off, behind an area not built yet, or from an older layout) are written
    /// back as they were, so their payments are kept.
    /// </summary>
    public void Save()
    {
        if (!hasLoaded) return;
        waitingForSave = false;
        texts.Clear();
        var written = new HashSet<GroundSpotSave>(ReferenceEqualityComparer.Instance);
        foreach (var spot in allGroundSpots)
        {
            for (var i = 0; i < spot.DetailCount; i++)
            {
                var id = spot.DetailID(i);
                var numberOn = spot.DetailNumberOn(i);
                var record = Find(id);
                if (record is null)
                {
                    record = new GroundSpotSave(id, numberOn);
                    groundSpotSaves.Add(record);
                }
                else record.ValueOn = Math.Min(record.ValueOn, numberOn);
                if (written.Add(record)) texts.Add(RecordJson.Serialize(record));
            }
        }
        if (texts.Count == 0 || allGroundSpots.Count == 0) return;
        foreach (var record in groundSpotSaves)
            if (written.Add(record)) texts.Add(RecordJson.Serialize(record));
        Prefs.SetString(SewerSaveKey, string.Join("|", texts));
        Prefs.Save();
    }

    GroundSpotSave? Find(string id)
    {
        foreach (var record in groundSpotSaves)
            if (record.ID == id) return record;
        return null;
    }

    /// <summary>Leaves the hub through the boot scene, once.</summary>
    public async void ReloadGame()
    {
        if (IsReloading) return;
        IsReloading = true;
        var scene = GameObject.Scene;
        var boot = SceneManager.LoadSceneAsync(SceneLoadManager.BootSceneName, LoadSceneMode.Additive);
        UICanvasManager.Instance?.GameObject.SetActive(false);
        await boot;
        Engine.Tweens.Tween.KillAll(complete: false);
        if (scene is { IsLoaded: true }) await SceneManager.UnloadSceneAsync(scene);
    }
}

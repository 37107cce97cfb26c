using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Player;
using Marrowgate.Utility;
using Marrowgate.Zombies;

namespace Marrowgate.Managers;

/// <summary>
/// The level's enemy registry: computes the level's difficulty once, applies it to every enemy that registers,
/// lists the enemies that must die, announces each removal (<see cref="OnZombieKilled"/>) and the moment none is
/// left (<see cref="OnLevelFinished"/>, raised before the last removal's <see cref="OnZombieKilled"/>), keeps the
/// rolling record of the last ten results, converts part of the level to hard mode and answers radius queries.
/// </summary>
public sealed partial class ZombieManager : Component
{
    public const string WinLossKey = "WinLossIteration2";
    public const int ResultCount = 10;
    public const float RecheckInterval = 5f;
    public const float HardModeDensity = 0.4f;
    const string ResultFormat = "{0:0.000}";

    sealed class Slots
    {
        public float CachedWinRate = -1f;
        public bool DidFailPayout;
    }

    static Slots State => HostState<Slots>.Current;

    public event Action? OnLevelFinished;
    double nextRecheck;
    bool rechecking = true;
    public event Action<TargetableEnemyController>? OnZombieKilled;

    /// <summary>Maps the win rate (0 to 1) to the skill value that scales push and speed.</summary>
    public AnimationCurve powerSkillCurve = DefaultSkillCurve();

    readonly List<TargetableEnemyController> allZombies = new();
    readonly EnemyGrid grid = new();
    int registryVersion;
    float pushMultiplier = 1f;
    float speedMultiplier = 1f;
    double healthValueForThisLevel = 100;
    GameManager? subscribedManager;

    public static ZombieManager? Instance => SingleInstance.Live<ZombieManager>();

    /// <summary>Set by the fail screen when it paid a consolation; lasts for the game.</summary>
    public static bool DidFailPayout { get => State.DidFailPayout; set => State.DidFailPayout = value; }

    public IReadOnlyList<TargetableEnemyController> AllZombies => allZombies;
    public float PushMultiplier => pushMultiplier;
    public float SpeedMultiplier => speedMultiplier;
    public double HealthValueForThisLevel => healthValueForThisLevel;

    static AnimationCurve DefaultSkillCurve() => new(new Keyframe(0f, 0f), new Keyframe(0.6f, 3f), new Keyframe(1f, 7.5f));

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        var difficulty = ComputeDifficulty(DifficultyInputs.FromGame(powerSkillCurve.Evaluate(CalculateWinRate())),
            GameWorldProgressionStaticDictionaryContainer.HealthArray);
        healthValueForThisLevel = difficulty.Health;
        pushMultiplier = difficulty.Push;
        speedMultiplier = difficulty.Speed;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        SingleInstance.Unregister(this);
    }

    protected override void Start()
    {
        subscribedManager = GameManager.Instance;
        if (subscribedManager is not null) subscribedManager.OnGameStateChanged += GameStateChanged;
        nextRecheck = Engine.Loop.GameHost.Current.Clock.TimeAsDouble + RecheckInterval;
        if (IsHardLevel) ConvertAtEndOfFrame();
    }

    static bool IsHardLevel => GameWorldManager.CurrentHardMode && GameWorldManager.BonusLevelCurrent is null;

    async void ConvertAtEndOfFrame()
    {
        await Wait.NextFrame(this);
        ConvertLevelToHardMode(HardModeDensity);
        foreach (var light in GameObject.FindObjectsOfType<Light>())
            if (light.IsActiveAndEnabled) light.GameObject.Destroy();
        if (GameObjectReferenceManager.Instance?.HardModeLight is { } template) GameObject.Instantiate(template);
    }

    /// <summary>Every few seconds of game time: the level is finished once no zombie is left, else the destroyed go.</summary>
    protected override void Update()
    {
        if (!rechecking || Engine.Loop.GameHost.Current.Clock.TimeAsDouble < nextRecheck - 1e-9) return;
        nextRecheck = Engine.Loop.GameHost.Current.Clock.TimeAsDouble + RecheckInterval;
        if (allZombies.Count == 0)
        {
            rechecking = false;
            OnLevelFinished?.Invoke();
            return;
        }
        RemoveDestroyed();
    }

    void Unsubscribe()
    {
        if (subscribedManager is not null) subscribedManager.OnGameStateChanged -= GameStateChanged;
        subscribedManager = null;
    }

    void GameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.InGame:
                if (IsHardLevel) GameManager.Instance?.ConvertToDarkMode();
                break;
            case GameState.FailGame:
                UpdateEvaluation(false);
                Unsubscribe();
                break;
            case GameState.WinGame:
                UpdateEvaluation(true);
                foreach (var enemy in allZombies)
                    if (enemy.IsLive()) enemy.ZombieStateManager?.AddMovementBlocker(this);
                Unsubscribe();
                PlayerController.Instance?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Applies the level's difficulty to an enemy and, when asked, lists it as one that must die.</summary>
    public void AddZombie(TargetableEnemyController enemy, bool doAddZombieToList)
    {
        enemy.SetHealth(healthValueForThisLevel);
        // A re-enabled enemy registers again: it is refilled, but its push and speed are scaled only once.
        if (!enemy.MultipliersApplied)
        {
            enemy.HealthController?.MultiplyPushValue(pushMultiplier);
            enemy.ZombieStateManager?.MultiplySpeedValue(speedMultiplier);
            enemy.MultipliersApplied = true;
        }
        if (!doAddZombieToList || allZombies.Contains(enemy)) return;
        allZombies.Add(enemy);
        registryVersion++;
        enemy.OnKilled += RemoveZombie;
    }

    /// <summary>Takes a listed enemy off the list; repeats and enemies not listed are ignored.</summary>
    public void RemoveZombie(TargetableEnemyController z)
    {
        if (!allZombies.Contains(z)) return;
        z.OnKilled -= RemoveZombie;
        RemoveDestroyed();
        allZombies.Remove(z);
        registryVersion++;
        if (allZombies.Count == 0) OnLevelFinished?.Invoke();
        OnZombieKilled?.Invoke(z);
    }

    void RemoveDestroyed()
    {
        for (var i = allZombies.Count - 1; i >= 0; i--)
        {
            if (allZombies[i].IsLive()) continue;
            allZombies[i].OnKilled -= RemoveZombie;
            allZombies.RemoveAt(i);
            registryVersion++;
        }
    }

    /// <summary>The listed, living enemies within the radius (inclusive), evaluated when enumerated; sorted by distance when asked.</summary>
    public IEnumerable<TargetableEnemyController> GetZombiesInRadius(Vector3 position, float radius, bool isSorted)
    {
        var found = InRadius(position, radius);
        return isSorted ? found.OrderBy(z => Vector3.Distance(z.Transform.Position, position)) : found;
    }

    IEnumerable<TargetableEnemyController> InRadius(Vector3 position, float radius)
    {
        var found = new List<TargetableEnemyController>();
        FindZombiesInRadius(position, radius, found);
        foreach (var z in found)
            if (z.IsLive() && Vector3.Distance(z.Transform.Position, position) <= radius) yield return z;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the listed, living enemies within the radius (inclusive),
    /// in list order, from the registry's grid: the cost follows the enemies near the point, not all of them.
    /// </summary>
    public void FindZombiesInRadius(Vector3 position, float radius, List<TargetableEnemyController> into) =>
        grid.Find(allZombies, registryVersion, position, radius, into);

    /// <summary>A cleared list for a radius query's answer, to go back by <see cref="ReturnList"/> once read; a query inside another gets its own.</summary>
    public List<TargetableEnemyController> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<TargetableEnemyController>();

    public void ReturnList(List<TargetableEnemyController> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    readonly Stack<List<TargetableEnemyController>> spareLists = new();

    // The crowd has moved for this frame: the grid is filed again when next asked.
    protected override void LateUpdate() => grid.Invalidate();

    /// <summary>Swaps a share of the enemies that have a hard-mode variant for that variant.</summary>
    public void ConvertLevelToHardMode(float density01)
    {
        var candidates = allZombies.Where(z => z.IsLive() && z.HasHardModeVariant).ToList();
        if (candidates.Count == 0) return;
        MiscUtility.Shuffle(candidates);
        var n = (int)MathF.Floor(Math.Clamp(density01, 0f, 1f) * candidates.Count);
        for (var i = 0; i < n; i++) candidates[i].ConvertToHardMode();
    }

    /// <summary>Adds copies of the plain zombies outside the view, so the level holds about <paramref name="multiplier"/> times as many.</summary>
    public void MultiplyZombieNumber(float multiplier)
    {
        if (multiplier <= 1f) return;
        var n = (int)Math.Ceiling((multiplier - 1f) * allZombies.Count);
        var camera = Camera.Main;
        var screen = GameLinks.Current.ScreenSize();
        var candidates = allZombies.Where(z => z.IsLive() && z.IsCopyCandidate && !OnScreen(camera, screen, z.Transform.Position)).ToList();
        if (candidates.Count == 0) return;
        MiscUtility.Shuffle(candidates);
        for (var i = 0; i < n; i++)
        {
            var source = candidates[i % candidates.Count];
            var copy = GameObject.Instantiate(source.GameObject, source.Transform.Position, source.Transform.Rotation, source.Transform.Parent);
            var direction = RandomInsideUnitSphere();
            direction.Y = 0;
            if (direction.Length() > 1e-5f) copy.Transform.Position += Vector3.Normalize(direction) * 0.5f;
        }
    }

    static Vector3 RandomInsideUnitSphere()
    {
        var random = GameRandom.Source;
        return new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
    }

    static bool OnScreen(Camera? camera, Vector2 screen, Vector3 point) => PlayerTargetingController.IsOnScreen(camera, screen, point);

    /// <summary>Records the level's result: the survivor's share of health on a win, 0 on a loss; nothing in a bonus level.</summary>
    public void UpdateEvaluation(bool didWin)
    {
        if (GameWorldManager.BonusLevelCurrent is not null) return;
        OverwriteLastWinLoss(didWin ? SurvivorHealthShare() : 0f);
    }

    static float SurvivorHealthShare()
    {
        if (PlayerController.Instance?.PlayerHealthController is not { MaxHealth: > 0 } health) return 1f;
        return (float)(health.Health / health.MaxHealth);
    }

    /// <summary>Shifts the ten stored results on by one and puts the value last.</summary>
    public static void OverwriteLastWinLoss(float value)
    {
        var entries = Prefs.GetString(WinLossKey, "").Split(',');
        if (entries.Length < ResultCount) entries = Enumerable.Repeat("0", ResultCount).ToArray();
        for (var i = 0; i < entries.Length - 1; i++) entries[i] = entries[i + 1];
        entries[^1] = string.Format(CultureInfo.InvariantCulture, ResultFormat, value);
        Prefs.SetString(WinLossKey, string.Join(",", entries));
        State.CachedWinRate = -1f;
    }

    /// <summary>The mean of the stored results, always over ten (missing and unreadable entries count 0).</summary>
    public static float CalculateWinRate()
    {
        if (State.CachedWinRate != -1f) return State.CachedWinRate;
        var entries = Prefs.GetString(WinLossKey, "").Split(',');
        var sum = 0f;
        for (var i = 0; i < Math.Min(entries.Length, ResultCount); i++)
            if (float.TryParse(entries[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) sum += v;
        State.CachedWinRate = sum / ResultCount;
        return State.CachedWinRate;
    }
}

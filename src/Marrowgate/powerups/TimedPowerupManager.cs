using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Animation;
using Marrowgate.UI;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Utility;
using static Marrowgate.GeneralGameplay.ScriptableTimedPowerup;

namespace Marrowgate.Managers;

/// <summary>
/// Owns the wall-clock power-ups: starts or extends a power-up's stored timer, puts its effects on the survivor,
/// holds the timers while a level is paused or the window is in the background, and places reward pads near the
/// survivor from time to time and after a lost level. Lives as long as the game.
/// </summary>
public sealed class TimedPowerupManager : Component
{
    public const string ActiveParameter = "Active";
    /// <summary>The least wait before a random pad once a level starts.</summary>
    public const float LevelStartGrace = 20f;
    public const float PadSpotRadius = 1.5f;
    /// <summary>Pads keep off the layers of walls, props and the exit.</summary>
    public const int BlockingMask = 0xb0000;
    public const int GroundMask = 1 << 3;
    public const float FlatTolerance = 0.1f;
    const float RayStep = 0.20943952f;
    const float FullTurn = 6.2831855f;

    public static TimedPowerupManager? Instance => SingleInstance.Live<TimedPowerupManager>();

    public event Action<ScriptableTimedPowerup>? OnPowerupStartedOrRefreshed;

    public Animator? anim;
    public int startingLevelForRandomDrops = 3;
    public float durationBetweenRandomDrops = 240f;
    public float currentTimer;

    readonly List<ScriptableTimedPowerup> candidates = new();
    readonly List<Vector3> spots = new();
    GameManager? subscribedLevel;
    int checkGeneration;
    Action? onTrigger;
    Action<bool>? onPaused;

    public IReadOnlyList<ScriptableTimedPowerup> AllTimedPowerups => ItemCatalog.Current.Powerups;
    public GameObject WorldSpacePowerupDisplayPrefab => PowerupTemplates.Pad();

    public void UseSettings(TimedPowerupSettings settings)
    {
        startingLevelForRandomDrops = settings.startingLevelForRandomDrops;
        durationBetweenRandomDrops = settings.durationBetweenRandomDrops;
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        currentTimer = durationBetweenRandomDrops;
        anim?.SetBool(ActiveParameter, false);
        onTrigger = OnTrigger;
        onPaused = PausedStatusChanged;
        UICanvasManager.TimedPowerupTrigger += onTrigger;
    }

    protected override void OnDestroy()
    {
        UICanvasManager.TimedPowerupTrigger -= onTrigger;
        LeaveLevel();
        SingleInstance.Unregister(this);
    }

    /// <summary>The timer of a power-up while it runs; null when none is stored or it has ended.</summary>
    public static IndividualTimer? RunningTimer(ScriptableTimedPowerup powerup) =>
        TimerManager.Instance is { } timers && timers.TryGetTimer(powerup.ID, out var timer) && timer.IsTimerRunning && !timer.HasTimeElapsed ? timer : null;

    public void ActivateOrRefreshPowerup(ScriptableTimedPowerup powerup)
    {
        if (TimerManager.Instance is not { } timers) return;
        if (RunningTimer(powerup) is { } running) running.AddSeconds(powerup.DurationInSeconds);
        else
        {
            timers.DeleteTimer(powerup.ID);
            var timer = new IndividualTimer(powerup.ID);
            timers.AddTimer(timer, powerup.DurationInSeconds);
            // Only the new power-up's effects: the ones already running keep the single set they have.
            if (PlayerController.Instance is { } player) CreateEffects(powerup, timer, player);
        }
        powerup.IncrementTimesActivated();
        OnPowerupStartedOrRefreshed?.Invoke(powerup);
    }

    /// <summary>Puts the effects of every running power-up on a survivor that has just started.</summary>
    public void TryActivatePowerupsForPlayer(PlayerController player)
    {
        foreach (var powerup in AllTimedPowerups)
            if (RunningTimer(powerup) is { } timer) CreateEffects(powerup, timer, player);
    }

    static void CreateEffects(ScriptableTimedPowerup powerup, IndividualTimer timer, PlayerController player)
    {
        if (PowerupTemplates.World(powerup) is not { } template) return;
        var made = GameObject.Instantiate(template, player.Transform.Position, Quaternion.Identity);
        foreach (var effect in made.GetComponentsInChildren<TimedPowerupBase>())
        {
            effect.Transform.SetParent(null);
            effect.Initialize(player, timer);
        }
        made.Destroy();
    }

    /// <summary>A scene other than the hub has started: hold off random pads and run the start-of-level check.</summary>
    public void OnTrigger()
    {
        currentTimer = MathF.Max(currentTimer, LevelStartGrace);
        checkGeneration++;
        _ = StartOfLevelCheck(checkGeneration);
    }

    async Task StartOfLevelCheck(int generation)
    {
        anim?.SetBool(ActiveParameter, false);
        LeaveLevel();
        if (GameManager.Instance is not { } level)
        {
            SetPaused(true);
            return;
        }
        SetPaused(false);
        subscribedLevel = level;
        level.OnPausedStatusChanged += onPaused;
        anim?.SetBool(ActiveParameter, true);
        while (level.IsAlive && level.CurrentGameState != GameState.InGame)
        {
            await Wait.NextFrame(this);
            if (!IsAlive || generation != checkGeneration) return;
        }
        if (!level.IsAlive) return;
        anim?.SetBool(ActiveParameter, false);
        if (Prefs.GetInt("LastLevelResult", 1) == 0) TrySpawnWorldSpacePowerup(PowerupReason.Failure, PadSpotRadius);
    }

    void LeaveLevel()
    {
        if (subscribedLevel is not null) subscribedLevel.OnPausedStatusChanged -= onPaused;
        subscribedLevel = null;
    }

    void PausedStatusChanged(bool paused)
    {
        if (paused) SetPaused(true);
        else if (GameManager.Instance?.CurrentGameState == GameState.InGame) SetPaused(false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (GameManager.Instance is not { } level) return;
        if (!focused) SetPaused(true);
        else if (level.CurrentGameState == GameState.InGame && !level.IsPaused) SetPaused(false);
    }

    void SetPaused(bool paused)
    {
        if (TimerManager.Instance is not { } timers) return;
        foreach (var powerup in AllTimedPowerups)
        {
            if (!timers.TryGetTimer(powerup.ID, out var timer)) continue;
            // A second pause would restart the held time from now and lose what the first one held.
            if (paused && !timer.IsPaused) timer.PauseTimer();
            else if (!paused && timer.IsPaused) timer.UnPauseTimer();
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } level || level.CurrentGameState != GameState.InGame || level.IsPaused) return;
        if ((GameWorldManager.Instance?.MaxLevelProgress ?? 0) < startingLevelForRandomDrops) return;
        currentTimer -= Time.DeltaTime;
        if (currentTimer > 0f) return;
        if (ExitHole.Instance is { IsOpen: false }) TrySpawnWorldSpacePowerup(PowerupReason.Random, PadSpotRadius);
        else currentTimer = LevelStartGrace;
    }

    /// <summary>Places a pad offering a power-up on a free, flat spot in front of the survivor; false when none was placed.</summary>
    public bool TrySpawnWorldSpacePowerup(PowerupReason reason, float radiusOfPlacer)
    {
        if (PlayerController.Instance is not { } player) return false;
        spots.Clear();
        var origin = player.Transform.Position;
        for (var ring = 0; ring < 10; ring++)
        {
            var d = 5f + ring * 0.5f;
            for (var k = 0; k < 8; k++)
            {
                var v = RandomUnitVector();
                var spot = origin + new Vector3(d * v.X, d * v.Y, MathF.Abs(d * v.Z));
                if (SamplePosition(spot, radiusOfPlacer, out var height)) spots.Add(spot with { Y = height });
            }
        }
        if (spots.Count == 0) return false;
        var chosen = spots[GameRandom.Source.Next(spots.Count)];
        candidates.Clear();
        foreach (var powerup in AllTimedPowerups)
            if (reason == PowerupReason.Random || powerup.MainReasonThisPowerupDrops == reason) candidates.Add(powerup);
        if (candidates.Count == 0) return false;
        MiscUtility.Shuffle(candidates);
        var pad = GameObject.Instantiate(WorldSpacePowerupDisplayPrefab, chosen, Quaternion.Identity);
        pad.GetComponent<PowerupPickup>()?.Initialize(candidates[0]);
        currentTimer = durationBetweenRandomDrops;
        return true;
    }

    static Vector3 RandomUnitVector()
    {
        var random = GameRandom.Source;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            var length = v.Length();
            if (length is > 1e-3f and <= 1f) return v / length;
        }
    }

    /// <summary>A spot on the navigation mesh, clear of blocking colliders, over ground flat within a tenth of a unit all round.</summary>
    public static bool SamplePosition(Vector3 position, float radius, out float height)
    {
        height = -1f;
        if (!NavMesh.SamplePosition(position, out var hit, 1f)) return false;
        var p = hit.Position;
        if (Physics.CheckSphere(p, radius, BlockingMask)) return false;
        // The first ray has no earlier hit to compare with; comparing it with the start value would refuse flat ground.
        var havePrevious = false;
        for (var angle = 0f; angle < FullTurn; angle += RayStep)
        {
            var from = new Vector3(p.X + radius * MathF.Cos(angle), p.Y + 50f, p.Z + radius * MathF.Sin(angle));
            if (!Physics.Raycast(from, -Vector3.UnitY, out var ground, float.PositiveInfinity, GroundMask)) return false;
            if (havePrevious && MathF.Abs(ground.Point.Y - height) > FlatTolerance) return false;
            height = ground.Point.Y;
            havePrevious = true;
        }
        return true;
    }
}

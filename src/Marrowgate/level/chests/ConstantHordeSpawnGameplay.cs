/*
 * Spawns enemies on a timer while the game state is InGame, and ties both the choice of enemy and
 * the exit to gate progress. Start subscribes to the game manager and the gates and registers this
 * component as an exit blocker. Each completed gate raises totalNum, which Update hands to Pick to
 * unlock further kinds, and which lifts the blocker once it reaches the number of gates. OnDestroy
 * takes the event handlers off again.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The endless spawner of find-mode levels: while the level is played it makes an enemy every 2 to 3 s, picked by
/// weight among the kinds the completed gates allow, and holds the exit closed until every gate is complete.
/// </summary>
public sealed class ConstantHordeSpawnGameplay : Component
{
    public sealed class ZombieSpawn
    {
        public GameObject? Prefab;
        /// <summary>
        /// A weight relative to the other allowed kinds, not a chance out of 1: weights 1 and 3
        /// give 25% and 75%.
        /// </summary>
        public float Probability = 1f;
        /// <summary>
        /// The number of completed gates from which this kind may be drawn; 0 allows it from the
        /// start.
        /// </summary>
        public int ExitRequired;
    }

    public Vector3[] AllSpawnPositions = [];
    public ZombieSpawn[] AllSpawns = [];
    public IFindModeGate[] allSections = [];
    public float delayBetween = 2f;
    public float nextSpawnTimer = 3f;
    bool isHardMode;
    int totalNum;
    int spawnOn;
    bool active;
    bool reportedNoPositions;
    GameManager? manager;

    public int TotalNum => totalNum;
    public bool Active => active;

    protected override void Start()
    {
        manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.OnGameStateChanged += GameStateChanged;
            // The event reports only later changes, so the present state is applied by hand; a
            // spawner that starts during play would otherwise stay idle.
            GameStateChanged(manager.CurrentGameState);
        }
        ExitHole.Instance?.AddBlocker(this);
        foreach (var gate in allSections) gate.OnCompleted += ItemCompleted;
        isHardMode = GameWorldManager.CurrentHardMode && GameWorldManager.BonusLevelCurrent is null;
    }

    /// <summary>
    /// States other than these three leave the flag as it was; Update also compares the current
    /// state, so the countdown stands still outside InGame.
    /// </summary>
    void GameStateChanged(GameState state)
    {
        if (state == GameState.InGame) active = true;
        else if (state is GameState.WinGame or GameState.FailGame) active = false;
    }

    protected override void Update()
    {
        if (!active || manager?.CurrentGameState != GameState.InGame) return;
        if (nextSpawnTimer > 0f)
        {
            nextSpawnTimer -= Time.DeltaTime;
            return;
        }
        // Rearmed before the checks below, so a turn that spawns nothing still waits a full
        // interval. With a delay of 2, a draw of 0.5 gives 2 + 0.5 * 2 * 0.5 = 2.5 s.
        nextSpawnTimer = delayBetween + (float)GameRandom.NextDouble() * delayBetween * 0.5f;
        if (AllSpawnPositions.Length == 0)
        {
            if (!reportedNoPositions) Log.Error($"Constant spawner {Name} has no spawn positions; it spawns nothing.");
            reportedNoPositions = true;
            return;
        }
        if (Pick(AllSpawns, totalNum, GameRandom.NextDouble()) is not { Prefab: { } template }) return;
        if (isHardMode && GameRandom.NextDouble() < HordeManager.HardModeVariantChance
            && template.GetComponent<TargetableEnemyController>() is { HasHardModeVariant: true, HardModePrefab: { } hard })
            template = hard;
        // Positions are used in turn, wrapping round, while the kind is random.
        var made = GameObject.Instantiate(template, AllSpawnPositions[spawnOn % AllSpawnPositions.Length], Quaternion.Identity);
        spawnOn++;
        made.GetComponent<ZombieController>()?.ZombieAnimationController?.RiseFromGround(true);
    }

    /// <summary>The kind a draw in [0, 1) picks by weight among those the completed gates allow; the first entry when none is picked.</summary>
    public static ZombieSpawn? Pick(IReadOnlyList<ZombieSpawn> spawns, int gatesCompleted, double draw)
    {
        var total = 0d;
        for (var i = 0; i < spawns.Count; i++)
            if (spawns[i].ExitRequired <= gatesCompleted) total += spawns[i].Probability;
        // Weights 1 and 3 with a draw of 0.5 give r = 2; the first entry lowers it to 1, the
        // second to -2, so the second is picked.
        var r = draw * total;
        for (var i = 0; i < spawns.Count; i++)
        {
            if (spawns[i].ExitRequired > gatesCompleted) continue;
            r -= spawns[i].Probability;
            if (r <= 0) return spawns[i];
        }
        return spawns.Count > 0 ? spawns[0] : null;
    }

    void ItemCompleted()
    {
        totalNum++;
        if (totalNum >= allSections.Length) ExitHole.Instance?.RemoveBlocker(this);
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.OnGameStateChanged -= GameStateChanged;
        foreach (var gate in allSections) gate.OnCompleted -= ItemCompleted;
    }
}

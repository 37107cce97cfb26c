using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Utility;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A scripted wave: once started it holds the exit closed, lets its enemies rise along a density curve (the share
/// of the wave that should be out by each moment), feeds the horde bar with the share still alive, and reports
/// when every enemy it spawned is dead.
/// </summary>
public class HordeManager : Component, UI.IHordeHealthSource
{
    public const float ActivationDelay = 1f;
    public const float HardModeVariantChance = 0.15f;

    public sealed class ZombieSpawn
    {
        public GameObject? Prefab;
        public int Number;
    }

    public event Action<HordeManager>? OnFinished;
    /// <summary>The share of the horde still alive, raised on each kill.</summary>
    public event Action<float>? OnHordeHealthChanged;

    public Vector3[] AllSpawnPositions = [];
    public AnimationCurve spawnDensityCurve01 = AnimationCurve.Linear(0f, 0f, 10f, 1f);
    public ZombieSpawn[] allSpawns = [];

    protected readonly List<GameObject> zombieSpawns = new();
    protected readonly List<TargetableEnemyController> allZombies = new();
    protected float currentEvaluation;
    protected int numberSpawned;
    protected bool isActive;
    protected int spawnIndexOn;
    protected float endEvaluation;
    protected int numKilled;
    protected int totalZombies;
    protected bool isHardMode;
    bool isStarting;
    bool isFinished;

    public bool IsActive => isActive;
    public bool IsFinished => isFinished;
    public int NumberSpawned => numberSpawned;
    public int NumKilled => numKilled;
    public int TotalZombies => totalZombies;
    public IReadOnlyList<TargetableEnemyController> AllZombies => allZombies;

    protected override void Start()
    {
        endEvaluation = spawnDensityCurve01.EndTime;
        isHardMode = GameWorldManager.CurrentHardMode && GameWorldManager.BonusLevelCurrent is null;
    }

    /// <summary>Starts the horde: the exit closes and the bar shows at once, the enemies come a second later.</summary>
    public virtual async void ActivateThis()
    {
        if (isActive || isStarting) return;
        isStarting = true;
        ExitHole.Instance?.AddBlocker(this);
        ChestLinks.Current.AttachToHorde(this);
        await Wait.Seconds(ActivationDelay, this);
        if (!IsAlive) return;
        zombieSpawns.Clear();
        foreach (var spawn in allSpawns)
            if (spawn.Prefab is not null)
                for (var i = 0; i < spawn.Number; i++) zombieSpawns.Add(spawn.Prefab);
        isActive = true;
        totalZombies = zombieSpawns.Count;
        MiscUtility.Shuffle(zombieSpawns);
        // A horde that can never spawn would hold the exit (and its bar) forever.
        if (totalZombies == 0 || AllSpawnPositions.Length == 0)
        {
            Log.Error($"Horde {Name} has no enemies or no spawn positions; it ends at once.");
            zombieSpawns.Clear();
            OnHordeFinished();
        }
    }

    protected override void Update()
    {
        if (!isActive || isFinished) return;
        currentEvaluation += Engine.Loop.Time.DeltaTime;
        if (currentEvaluation > endEvaluation)
        {
            while (zombieSpawns.Count > 0 && SpawnZombie() is not null) numberSpawned++;
            return;
        }
        var target = (int)MathF.Ceiling(spawnDensityCurve01.Evaluate(currentEvaluation) * totalZombies);
        while (numberSpawned < target && zombieSpawns.Count > 0 && SpawnZombie() is not null) numberSpawned++;
    }

    /// <summary>The next enemy, at the next spawn position in turn; none when no template is left.</summary>
    public virtual ZombieController? SpawnZombie()
    {
        if (zombieSpawns.Count == 0 || AllSpawnPositions.Length == 0) return null;
        var position = AllSpawnPositions[spawnIndexOn % AllSpawnPositions.Length];
        var index = Engine.Core.GameRandom.Source.Next(zombieSpawns.Count);
        var template = zombieSpawns[index];
        spawnIndexOn++;
        zombieSpawns.RemoveAt(index);
        if (isHardMode && Engine.Core.GameRandom.NextDouble() < HardModeVariantChance
            && template.GetComponent<TargetableEnemyController>() is { HasHardModeVariant: true, HardModePrefab: { } hard })
            template = hard;
        var made = GameObject.Instantiate(template, position, Quaternion.Identity);
        var zombie = made.GetComponent<ZombieController>();
        if (zombie is null) return null;
        AddZombie(zombie);
        zombie.ZombieAnimationController?.RiseFromGround(true);
        return zombie;
    }

    public void AddZombie(ZombieController zombie)
    {
        if (allZombies.Contains(zombie)) return;
        allZombies.Add(zombie);
        zombie.OnKilled += RemoveZombie;
    }

    public void RemoveZombie(TargetableEnemyController enemy)
    {
        if (!allZombies.Remove(enemy)) return;
        enemy.OnKilled -= RemoveZombie;
        numKilled++;
        OnHordeHealthChanged?.Invoke(totalZombies > 0 ? 1f - (float)numKilled / totalZombies : 0f);
        if (zombieSpawns.Count == 0 && numKilled >= numberSpawned) OnHordeFinished();
    }

    /// <summary>The whole horde is dead: the exit lets go and listeners hear it once.</summary>
    public virtual void OnHordeFinished()
    {
        if (isFinished) return;
        isFinished = true;
        ExitHole.Instance?.RemoveBlocker(this);
        OnFinished?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        foreach (var zombie in allZombies) zombie.OnKilled -= RemoveZombie;
    }
}

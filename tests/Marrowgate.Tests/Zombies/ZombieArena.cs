using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Zombies;

/// <summary>
/// A flat walled floor with a baked walkable surface, a survivor and zombies made from definitions, on a fresh
/// host, so a fresh game. The level's state is the test's to set.
/// </summary>
public sealed class ZombieArena : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public GameState State = GameState.InGame;
    public Vector3? Exit;
    public readonly ArenaLevel Level = new();
    readonly NavMeshSurface surface;

    public ZombieArena(float size = 40f)
    {
        Host = new GameHost();
        Host.Clock.FixedDeltaTime = 1f / 50f;
        GameLinks.Current.Level = () => Level;
        ZombieLinks.Current.LevelState = () => State;
        ZombieLinks.Current.ExitPosition = () => Exit;
        ZombieLinks.Current.WorldDamageFactor = () => 0;
        ZombieLinks.Current.HitKnockbackLevel = () => 0;

        var floor = new GameObject("Floor") { Layer = LevelLayers.Ground };
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Center = new Vector3(0f, -0.5f, 0f);
        surface = floor.AddComponent<NavMeshSurface>();
        surface.ObstacleMask = 1 << LevelLayers.Walls;
    }

    /// <summary>A wall box; the walkable surface is baked again around it.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { Layer = LevelLayers.Walls };
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        surface.BuildNavMesh();
        return wall;
    }

    /// <summary>A closed pen of walls around a point, 1 high or more.</summary>
    public void Pen(Vector3 centre, float half, float height = 3f)
    {
        Wall(centre + new Vector3(0f, height / 2f, half), new Vector3(2f * half + 1f, height, 1f));
        Wall(centre + new Vector3(0f, height / 2f, -half), new Vector3(2f * half + 1f, height, 1f));
        Wall(centre + new Vector3(half, height / 2f, 0f), new Vector3(1f, height, 2f * half + 1f));
        Wall(centre + new Vector3(-half, height / 2f, 0f), new Vector3(1f, height, 2f * half + 1f));
    }

    /// <summary>A survivor with a body and health (its spawn protection lifted).</summary>
    public PlayerController Survivor(Vector3 at) => OnHost(() => MakeSurvivor(at));

    PlayerController MakeSurvivor(Vector3 at)
    {
        var template = GameObject.CreateTemplate("Player");
        template.Layer = CombatPhysics.PlayerLayer;
        var body = template.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        template.AddComponent<PlayerHealthController>();
        template.AddComponent<PlayerController>();
        var player = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<PlayerController>()!;
        var health = player.PlayerHealthController!;
        health.RemoveInvincibilityBlocker(health);
        return player;
    }

    public ZombieController Zombie(EnemyDefinition definition, Vector3 at, float yaw = 0f) => OnHost(() =>
    {
        var catalog = EnemyCatalog.Parse("arena.json", JsonSerializer.Serialize(new[] { definition }, Json));
        Assert.Empty(catalog.Problems);
        var template = catalog.Template(definition.ID)!;
        return GameObject.Instantiate(template, at, MathX.FromEuler(0f, yaw, 0f)).GetComponent<ZombieController>()!;
    });

    static readonly JsonSerializerOptions Json = new() { Converters = { new JsonStringEnumConverter() } };

    /// <summary>Runs set-up as main-thread code of the host, so awaits started there resume on the host.</summary>
    public T OnHost<T>(Func<T> make)
    {
        T made = default!;
        Host.Invoke(() => made = make());
        return made;
    }

    /// <summary>A plain melee zombie with a tiny sensing radius, so only what a test does wakes it.</summary>
    public static EnemyDefinition Walker(float speed = 4f, float aggro = 0.5f, double damage = 10, float delay = 0.5f, ScriptableZombie? zombie = null) => new()
    {
        ID = "walker",
        Speed = speed,
        AggroRange = aggro,
        TouchDamage = damage,
        AttackInterval = delay,
        Zombie = zombie ?? new ScriptableZombie { AttackDistance = 1.5f },
    };

    public void Step(int frames = 1) => Host.Run(frames, Frame);

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds; false when it did not within the seconds given.</summary>
    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Frame), Frame);

    public float Time => Engine.Loop.Time.GameTime;

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>The level's flow as the survivor sees it.</summary>
public sealed class ArenaLevel : ILevelFlow
{
    public int Losses;
    public GameState CurrentGameState { get; set; } = GameState.InGame;
    public bool KillPlayerOnBelowLevel => true;
    public event Action<GameState>? OnGameStateChanged;

    public void SetGameState(GameState state)
    {
        CurrentGameState = state;
        OnGameStateChanged?.Invoke(state);
    }

    public void LoseGame() => Losses++;
}

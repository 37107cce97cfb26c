/*
 * Turns lost health into two reactions: loot, limited by an unscaled clock, and a single run to
 * the entrance manhole. Health changes arrive through the event subscribed in Awake, and one below
 * the maximum starts Flee unless activateOnStart has already done so. Flee is one asynchronous
 * sequence of run, jump and removal, and isReturning keeps it from starting twice. HasEscaped is
 * set just before the goblin is reported killed, which shuts off the loot.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Zombies;

/// <summary>
/// The loot goblin: it sheds loot whenever it is shot (at most every 0.2 s), runs for the level's entrance manhole
/// once hit, and escapes down it, dropping nothing more.
/// </summary>
public sealed class LootGoblinController : TargetableEnemyController
{
    public const float DropInterval = 0.2f;
    public const float HoleDistance = 2.4f;
    public const float ArrivedDistance = 0.05f;

    public NavMeshAgent? agent;
    public Animator? anim;
    public ScriptableLootTable? onShotTable;
    /// <summary>One look per rarity; the one of the rolled drop shows.</summary>
    public List<GameObject> allRarityObjects = new();
    public bool activateOnStart;
    /// <summary>
    /// Negative infinity lets the first hit pass the interval test whatever the clock reads.
    /// </summary>
    public float lastDropTimer = float.NegativeInfinity;
    public bool isReturning;

    public ZombieAnimationController? ZombieAnimationController { get; private set; }
    public bool HasEscaped { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ZombieAnimationController = GetComponent<ZombieAnimationController>();
        if (HealthController is { } health)
        {
            if (ZombieAnimationController is not null) health.AnimationController = ZombieAnimationController;
            health.OnHealthChanged += HealthChanged;
        }
        agent ??= GetComponent<NavMeshAgent>();
        anim ??= ZombieAnimationController?.Animator;
    }

    protected override void Start()
    {
        base.Start();
        ShowRarity();
        if (activateOnStart) _ = Flee();
    }

    async void ShowRarity()
    {
        // Waiting a frame lets a drop assigned during the goblin's first frame still be seen;
        // without one the looks stay as authored.
        await Wait.NextFrame(this);
        if (HealthController?.Drop is not { } drop) return;
        // The list follows the rarity's numeric value: 2 shows the third object and hides the
        // others.
        for (var i = 0; i < allRarityObjects.Count; i++) allRarityObjects[i].SetActive(i == (int)drop.DisplayedRarity);
    }

    protected override void OnDestroy()
    {
        if (HealthController is { } health) health.OnHealthChanged -= HealthChanged;
        base.OnDestroy();
    }

    void HealthChanged(double health)
    {
        if (HealthController is not { } own || health >= own.MaxHealth || HasEscaped) return;
        var now = Time.UnscaledTime;
        // The comparison is strict and counts from the last drop: hits at 0, 0.15 and 0.25 s drop
        // loot at the first and third.
        if (now - lastDropTimer > DropInterval && onShotTable is not null)
        {
            var drop = onShotTable.GetRandomDrop(Time.FrameCount, false);
            var at = BulletTargetTransform.IsLive() ? BulletTargetTransform!.Position : Transform.Position;
            ScriptableLootTable.DoDrop(drop, at, "Gameplay", "Drop", ResourceFlowReason.Progression, false, -1, false, null);
            lastDropTimer = now;
        }
        if (!isReturning) _ = Flee();
    }

    /// <summary>Runs to a point beside the entrance manhole, jumps in and is gone.</summary>
    public async Task Flee()
    {
        if (isReturning) return;
        // Set before the first wait, so another hit in the same frame cannot start a second run.
        isReturning = true;
        await Wait.NextFrame(this);
        var manhole = ManholeEntranceController.Instance;
        // Without a manhole the goblin's own position serves as the hole, so it goes through the
        // escape where it stands.
        var hole = manhole?.HoleTransform.Position ?? Transform.Position;
        var target = BesideHole(hole, Transform.Position, true);
        agent?.SetDestination(target);
        anim?.SetBool("Running", true);
        ZombieAnimationController?.SetMovingStatus(true);
        ZombieAnimationController?.SetMovementSpeed(4f);
        await Wait.Realtime(0.5f, this);
        while (agent is { Enabled: true } a && a.RemainingDistance > ArrivedDistance) await Wait.Realtime(0.25f, this);

        if (agent is not null)
        {
            // The agent goes before the position is set by hand, so it cannot steer the goblin
            // during the jump.
            agent.Destroy();
            agent = null;
        }
        // Here even a goblin that stopped closer is moved out to the full distance, so the jump
        // starts at a fixed range.
        Transform.Position = BesideHole(hole, Transform.Position, false);
        var facing = hole - Transform.Position;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        anim?.SetBool("Running", false);
        ZombieAnimationController?.SetMovingStatus(false);
        anim?.SetTrigger("Jump");
        if (manhole is not null) _ = manhole.Open();
        await Wait.Realtime(0.85f, this);

        HasEscaped = true;
        Killed(HealthController!);
        GameObject.Destroy();
    }

    /// <summary>
    /// The point <see cref="HoleDistance"/> from the hole on the goblin's side, at the goblin's height; with
    /// <paramref name="keepWhenClose"/> the goblin's own position when it is already that close.
    /// </summary>
    public static Vector3 BesideHole(Vector3 hole, Vector3 goblin, bool keepWhenClose)
    {
        var away = goblin - hole;
        away.Y = 0f;
        var distance = away.Length();
        // A hole at (0, 0, 0) and a goblin at (6, 1, 8) are 10 apart on the ground, giving (1.44,
        // 1, 1.92). Almost on top of the hole there is no direction to divide out, so the goblin
        // stays put.
        if ((keepWhenClose && distance <= HoleDistance) || distance < 1e-5f) return goblin;
        return new Vector3(hole.X, goblin.Y, hole.Z) + away / distance * HoleDistance;
    }
}

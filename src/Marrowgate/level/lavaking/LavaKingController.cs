using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The lava king: it rises at one attack spot after another, marks it, smashes it (breaking its platforms and
/// hurting a survivor standing there) and rests; at half health it makes one final move that breaks the final
/// spot's platforms for good and gives it half again its health, full. It is a registered, targetable boss: the
/// exit waits for it and the display shows its bar.
/// </summary>
public sealed class LavaKingController : Component
{
    public const float MarkerSeconds = 0.25f;
    public const double FinalHealthGain = 50_000_000;
    public const float FinalMaxHealthFactor = 1.5f;
    public const int PreferenceDraws = 20;
    public const float DeathHeal = 5000f;
    public const float WaveDepth = 5f;
    public const float WaveSeconds = 0.5f;
    public const float WaveSpeed = 20f;

    public sealed class AttackSpot
    {
        public Transform? Position;
        public Transform? IndicatorPosition;
        public BreakablePlatformController?[] Platforms = [];

        public bool HasStandingPlatform => Platforms.Any(p => p.IsLive() && p!.IsSpawned);
    }

    public Animator? anim;
    public float attackDelay = 5f;
    public HealthController? healthController;
    public AttackSpot[] positions = [];
    public AttackSpot? finalPosition;
    public GameObject? smashSystem;
    public Transform? dangerIndicator;
    public MailManDamagerController? damageController;
    public Transform? onKillParent;
    public Transform? deactivateParent;
    public int positionOn;
    public bool didFinalMove;
    public Vector3 baseIndicatorScale = Vector3.One;
    public float currentDelay;
    /// <summary>Key of its name in the "enemies" text table.</summary>
    public string bossName = "BossLavaKing";
    /// <summary>The body that sinks into the lava and rises again (only its looks).</summary>
    public Transform? model;

    public const float SinkDepth = 7f;
    public const float SinkSeconds = 0.8f;

    TaskCompletionSource? entranceSource, exitSource, attackSource, attackImpactSource;
    bool fighting;
    Func<bool>? restOver;
    Vector3 modelRest;

    public bool IsFighting => fighting;

    protected override void Start()
    {
        if (model is not null) modelRest = model.LocalPosition;
        if (dangerIndicator is not null)
        {
            baseIndicatorScale = dangerIndicator.LocalScale;
            dangerIndicator.LocalScale = Vector3.Zero;
        }
        if (damageController is not null) damageController.Transform.SetParent(Transform.Parent);
        if (healthController is not null) healthController.OnKilled += Killed;
        if (positions.Length < 2) Log.Error($"Lava king {Name} has {positions.Length} attack spots; it needs two to move and stays on its spot.");
        // The king is the level's boss: the exit opens only at its death and the display carries its bar.
        if (GameManager.Instance is { } game) game.IsBoss = true;
        if (InGameUICanvasController.Current is { } hud)
        {
            hud.SetBossName(BossLinks.Current.BossName(bossName));
            if (healthController is not null) hud.AttachToBoss(healthController);
        }
    }

    protected override void OnDestroy()
    {
        if (healthController is not null) healthController.OnKilled -= Killed;
    }

    bool Alive => healthController.IsLive() && healthController!.Health > 0;

    /// <summary>The fight: attack, move, rest, until the king's health is gone; the final move once at half health.</summary>
    public async Task DoCombatSequence()
    {
        if (fighting || positions.Length == 0) return;
        fighting = true;
        currentDelay = 0f;
        // One condition for every rest, polled by the frame loop, so resting allocates nothing frame by frame.
        restOver ??= () =>
        {
            currentDelay -= Time.DeltaTime;
            return !Alive || currentDelay <= 0f;
        };
        try
        {
            while (Alive)
            {
                if (didFinalMove || healthController!.Health / healthController.MaxHealth > 0.5)
                {
                    await DoAttack(positions[positionOn % positions.Length]);
                    currentDelay = attackDelay;
                    if (positions.Length >= 2)
                    {
                        positionOn = NextSpot();
                        await MovePosition(positions[positionOn]);
                    }
                }
                else await FinalMove();
                if (Alive && currentDelay > 0f) await Wait.Until(restOver, this);
            }
        }
        catch (OperationCanceledException) { }
        finally { fighting = false; }
    }

    async Task FinalMove()
    {
        didFinalMove = true;
        ShowMarker(true);
        if (damageController is not null && finalPosition?.IndicatorPosition is { } mark) damageController.Transform.Position = mark.Position;
        var move = finalPosition is not null ? MovePosition(finalPosition) : Task.CompletedTask;
        var health = healthController!;
        health.MaxHealth *= FinalMaxHealthFactor;
        health.Health = Math.Min(health.Health + FinalHealthGain, health.MaxHealth);
        await Wait.Seconds(0.5f, this);
        ShowMarker(false);
        foreach (var platform in finalPosition?.Platforms ?? [])
            if (platform.IsLive()) platform!.BreakThis(true);
        await Wait.For(move, this);
        if (positions.Length >= 2) positionOn = NextSpot();
        await MovePosition(positions[positionOn % positions.Length]);
    }

    /// <summary>A spot other than the current one, preferring one with a platform to stand on (for 20 draws at most).</summary>
    public int NextSpot() => NextSpot(positionOn, positions.Length, i => positions[i].HasStandingPlatform, GameRandom.Source);

    public static int NextSpot(int current, int count, Func<int, bool> hasPlatform, Random random)
    {
        if (count < 2) return current;
        var draws = 0;
        int index;
        do
        {
            index = random.Next(count);
            draws++;
        }
        while (index == current || (!hasPlatform(index) && draws < PreferenceDraws));
        return index;
    }

    void ShowMarker(bool shown)
    {
        if (dangerIndicator is null) return;
        dangerIndicator.DoKill();
        _ = dangerIndicator.DoScale(shown ? baseIndicatorScale : Vector3.Zero, MarkerSeconds);
    }

    public async Task DoAttack(AttackSpot spot)
    {
        attackSource?.TrySetResult();
        attackImpactSource?.TrySetResult();
        ShowMarker(true);
        if (damageController is not null && spot.IndicatorPosition is { } mark) damageController.Transform.Position = mark.Position;
        anim?.SetTrigger("Smash");
        attackSource = new TaskCompletionSource();
        attackImpactSource = new TaskCompletionSource();
        var ended = attackSource.Task;
        await Wait.For(attackImpactSource.Task, this);

        ShowMarker(false);
        PlaySmash();
        damageController?.Activate();
        for (var i = 0; i < spot.Platforms.Length; i++)
        {
            var platform = spot.Platforms[i];
            if (!platform.IsLive()) continue;
            if (platform!.BreakThis(false) is { } copy) FollowCopy(platform, copy);
        }
        await Wait.For(ended, this);
        attackSource = null;
        attackImpactSource = null;
    }

    /// <summary>The smash's burst where the damage volume stands, finishing on its own.</summary>
    void PlaySmash()
    {
        if (smashSystem is null) return;
        var at = damageController.IsLive() ? damageController!.Transform.Position : smashSystem.Transform.Position;
        var burst = GameObject.Instantiate(smashSystem, at, Quaternion.Identity);
        if (burst.GetComponent<FadeEffect>() is { } fade) fade.destroyAtEnd = true;
        burst.SetActive(true);
    }

    /// <summary>A platform growing back takes the broken one's place in every spot's list, so later smashes break it too.</summary>
    void FollowCopy(BreakablePlatformController broken, BreakablePlatformController copy)
    {
        foreach (var spot in positions.Append(finalPosition))
        {
            if (spot is null) continue;
            for (var i = 0; i < spot.Platforms.Length; i++)
                if (ReferenceEquals(spot.Platforms[i], broken)) spot.Platforms[i] = copy;
        }
    }

    public async Task MovePosition(AttackSpot spot)
    {
        entranceSource?.TrySetResult();
        exitSource?.TrySetResult();
        entranceSource = new TaskCompletionSource();
        exitSource = new TaskCompletionSource();
        var entered = entranceSource.Task;
        anim?.SetTrigger("Move");
        if (model is not null) _ = model.DoLocalMove(modelRest - new Vector3(0f, SinkDepth, 0f), SinkSeconds);
        await Wait.For(exitSource.Task, this);
        if (spot.Position is { } stand)
        {
            Transform.Position = stand.Position;
            Transform.Rotation = stand.Rotation;
        }
        if (model is not null) _ = model.DoLocalMove(modelRest, SinkSeconds);
        await Wait.For(entered, this);
    }

    public void OnAttackImpactCompleted() => attackImpactSource?.TrySetResult();

    public void OnAttackAnimationCompleted() => attackSource?.TrySetResult();

    public void OnExitAnimationCompleted() => exitSource?.TrySetResult();

    public void OnEntranceAnimationCompleted() => entranceSource?.TrySetResult();

    void Killed(HealthController killed)
    {
        if (onKillParent is not null) onKillParent.GameObject.SetActive(true);
        var centre = Vector3.Zero;
        if (PlayerController.Instance is { } player)
        {
            player.PlayerHealthController?.HealThis(DeathHeal);
            centre = player.Transform.Position;
        }
        if (onKillParent is not null)
            foreach (var child in onKillParent.Children.ToList())
            {
                var rest = child.Position;
                child.Position = rest - new Vector3(0f, WaveDepth, 0f);
                _ = child.DoMove(rest, WaveSeconds).SetDelay(WaveDelay(centre, rest));
            }
        if (deactivateParent is not null)
            foreach (var child in deactivateParent.Children.ToList())
                _ = child.DoMove(child.Position - new Vector3(0f, WaveDepth, 0f), WaveSeconds).SetDelay(WaveDelay(centre, child.Position));
        anim?.SetTrigger("Die");
        dangerIndicator?.GameObject.SetActive(false);
    }

    /// <summary>The wave spreads from the survivor at 20 units a second across the ground.</summary>
    public static float WaveDelay(Vector3 centre, Vector3 at) => Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(at.X, at.Z)) / WaveSpeed;
}

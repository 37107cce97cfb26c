/*
 * Ties a machine's animation, sound and debris to a refinery's events. Start hides the skull
 * template, subscribes, then calls both handlers once so the machine matches a refinery already at
 * work. From then on the status handler sets isActive, which decides whether percent changes reach
 * the animator. Explode works apart from those handlers: it reads the refinery's percent itself,
 * throws a copy of the template and leaves its removal to a timed task.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The crusher machine: it runs while the refinery produces, its animation follows the unit's progress, and each
/// crush (an event of that animation) bursts a few skulls once the unit is far enough along.
/// </summary>
public sealed class SkullCrusherController : Component
{
    public const string EvaluationParameter = "Evaluation";
    /// <summary>
    /// Pieces wait 1 s and shrink for 1 s, so they reach zero scale as the copy's 2 s run out; a
    /// shorter lifetime would cut the shrinking off.
    /// </summary>
    public const float ShrinkDelay = 1f, ShrinkSeconds = 1f, BurstLifetime = 2f;

    public GameObject? explodeSkullObject;
    public float explodeForce = 4f;
    public float yDamp = 1f;
    public float torque = 1f;
    public float randomLaunch = 0.5f;
    public float breakPercentage = 0.15f;
    public RefineryController? attachedRefinery;
    public Animator? anim;
    public GameObject? activeParent;
    public AudioEmitter? soundEmitter;
    public bool hasInitialized;
    public bool isActive;
    readonly int evaluationHash = Animator.StringToHash(EvaluationParameter);

    /// <summary>Bursts made, for the look checks and tests.</summary>
    public int Bursts { get; private set; }

    protected override void Start()
    {
        explodeSkullObject?.SetActive(false);
        if (attachedRefinery is { } refinery)
        {
            refinery.OnProductionActiveStatusChanged += ProductionStatus;
            refinery.OnCurrentPercentChanged += Progress;
            // Status goes first, because Progress drops its value while isActive is false.
            ProductionStatus(refinery.IsProductionActive);
            Progress(refinery.CurrentUnitPercent);
        }
        hasInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (attachedRefinery is null) return;
        attachedRefinery.OnProductionActiveStatusChanged -= ProductionStatus;
        attachedRefinery.OnCurrentPercentChanged -= Progress;
    }

    void ProductionStatus(bool active)
    {
        isActive = active;
        activeParent?.SetActive(active);
        // Progress ignores changes while stopped, so the parameter stays at 0 until the first
        // percent change after a restart.
        if (!active) anim?.SetFloat(evaluationHash, 0f);
    }

    void Progress(float percent)
    {
        if (isActive) anim?.SetFloat(evaluationHash, percent);
    }

    public void Explode()
    {
        if (!hasInitialized || attachedRefinery is null || attachedRefinery.CurrentUnitPercent < breakPercentage || explodeSkullObject is null) return;
        var copy = GameObject.Instantiate(explodeSkullObject, explodeSkullObject.Transform.Position, explodeSkullObject.Transform.Rotation);
        copy.SetActive(true);
        foreach (var body in copy.GetComponentsInChildren<Rigidbody>())
        {
            // The random part bends the direction only; normalizing removes its effect on speed,
            // which explodeForce and yDamp set.
            var away = body.Transform.Position - copy.Transform.Position + RandomUnit() * randomLaunch;
            // A piece at the copy's origin with no random push has no direction, and normalizing
            // zero would give NaN.
            var direction = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
            body.AddForce(new Vector3(direction.X * explodeForce, direction.Y * yDamp * explodeForce, direction.Z * explodeForce), ForceMode.VelocityChange);
            body.AngularVelocity += RandomUnit() * torque;
            body.Transform.DoScale(0f, ShrinkSeconds).SetDelay(ShrinkDelay);
        }
        soundEmitter?.Play();
        Bursts++;
        RemoveLater(copy);
    }

    static async void RemoveLater(GameObject copy)
    {
        await Wait.Seconds(BurstLifetime, copy);
        copy.Destroy();
    }

    static Vector3 RandomUnit()
    {
        // Maps each draw from 0..1 to -1..1, so 0.75 becomes 0.5.
        var v = new Vector3(GameRandom.NextSingle() * 2f - 1f, GameRandom.NextSingle() * 2f - 1f, GameRandom.NextSingle() * 2f - 1f);
        return v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.UnitY;
    }
}

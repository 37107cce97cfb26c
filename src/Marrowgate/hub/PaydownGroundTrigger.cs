using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A hub pad paid down by standing on it (a ground spot, the champion altar): while the survivor stays, payments leave
/// its purse at a quickening rhythm and fly to the pad, where each lowers its price line when it lands. What one
/// payment carries and what happens once a line is paid is the pad's own.
/// </summary>
public abstract class PaydownGroundTrigger : WorldGroundPlayerTrigger
{
    public const string SkullItemType = "Sewer";
    public const string SkullItemID = "GroundUnlock";

    public Animator? anim;
    public Transform? targetTransform;
    public AnimationCurve xzCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve yCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector2 delayBetweenSkulls = new(0.25f, 0.05f);
    public float accelerationRate = 0.1f;
    public float skullCollectTimer = 1f;
    public float rotationRate = 360f;
    public float randomPositionXZ;
    public EventReference skullSpawnSoundEventReference;

    public float currentEvaluationPaydown;
    public float currentDelay;
    // Made once, so standing on the pad allocates nothing per frame.
    Func<int, int>? amountOf;
    Action<int, int>? launch;

    protected abstract int LineCount { get; }

    /// <summary>What line i would send now; 0 or less sends nothing.</summary>
    protected abstract int AmountFor(int line);

    /// <summary>Line i's currency, which a payment leaves.</summary>
    protected abstract ScriptableCurrency? CurrencyOf(int line);

    /// <summary>A payment of line i left the purse and is in the air.</summary>
    protected abstract void Sent(int line, int amount);

    /// <summary>A payment of line i landed.</summary>
    protected abstract void Landed(int line, int amount);

    protected override void PlayerEnterTrigger()
    {
        anim?.SetBool("PlayerIn", true);
        RestartInterval();
    }

    protected override void PlayerExitTrigger()
    {
        anim?.SetBool("PlayerIn", false);
        RestartInterval();
    }

    protected void RestartInterval()
    {
        currentDelay = 0f;
        currentEvaluationPaydown = delayBetweenSkulls.X;
    }

    protected override void PlayerInZoneTrigger()
    {
        amountOf ??= AmountFor;
        launch ??= Launch;
        PaydownRhythm.Step(ref currentEvaluationPaydown, ref currentDelay, delayBetweenSkulls, accelerationRate, Time.DeltaTime, LineCount, amountOf, launch);
    }

    void Launch(int line, int amount)
    {
        var from = (player.IsLive() ? player!.Transform.Position : Transform.Position) + Vector3.UnitY;
        var currency = CurrencyOf(line);
        var path = new PaydownSkullFlight.Path((targetTransform ?? Transform).Position, skullCollectTimer, randomPositionXZ, rotationRate, xzCurve, yCurve);
        PaydownSkullFlight.Launch(from, currency, path, skullSpawnSoundEventReference, Transform.Position, () => Landed(line, amount));
        Sent(line, amount);
        currency?.IncrementValue(-amount, SkullItemType, SkullItemID, ResourceFlowReason.Progression);
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The base of every walk-in ground zone. The survivor's entry comes from the physics trigger contact; the exit is
/// decided each frame by testing the survivor's position against the zone's box, grown around the survivor at
/// entry, so standing on the rim does not flicker. Short delays hold off the tests after an entry and an exit.
/// </summary>
public abstract class WorldGroundPlayerTrigger : Component, ITutorialTarget, ITriggerEnterHandler, ITriggerStayHandler
{
    public const float EntryDelay = 0.25f;
    public const float ExitDelay = 0.1f;
    /// <summary>How much the inside box grows along each axis beyond the survivor's entry point.</summary>
    public const float EntryGrowth = 0.25f;

    /// <summary>True when the survivor enters; false when the survivor has left.</summary>
    public event Action<bool>? OnActivationStatusChanged;
    /// <summary>Raised by every assignment of <see cref="CanBeActivated"/>, with the new value.</summary>
    public event Action<bool>? OnCanActivateStatusChanged;
    public event Action<ITutorialTarget>? OnTutorialCompleted;

    public bool IsActive { get; set; }
    public bool PlayerInZone { get; set; }
    /// <summary>While set, an active zone counts the survivor as inside wherever the survivor is.</summary>
    public bool IsLocked { get; set; }

    public bool isMovingTrigger;
    public bool doExpandBounds = true;
    public bool forceAlwaysRecheckWithoutTimer;
    public bool doUseTriggerStay;
    public bool doTriggerTutorialOnEnter = true;

    protected PlayerController? player;
    Collider? col;
    Bounds b;
    Bounds bUsed;
    float delayRetriggerTimer;
    Vector3 lastPositionUsed;
    Vector3 lastPositionTracked;
    bool hasEvaluatedPosition;
    bool canBeActivated = true;

    /// <summary>False freezes the zone: no entries, no inside or exit calls, the delay stands still.</summary>
    public bool CanBeActivated
    {
        get => canBeActivated;
        set
        {
            canBeActivated = value;
            OnCanActivateStatusChanged?.Invoke(value);
        }
    }

    /// <summary>The box the inside test uses.</summary>
    public Bounds InsideBounds => bUsed;

    public virtual Transform TutorialArrowTargetTransform => Transform;
    public virtual bool IsUIElement => false;

    protected abstract void PlayerEnterTrigger();
    protected abstract void PlayerExitTrigger();
    protected abstract void PlayerInZoneTrigger();

    public void TriggerTutorialCompleted() => OnTutorialCompleted?.Invoke(this);

    public void ClearColliders() => delayRetriggerTimer = ExitDelay;

    protected override void Start()
    {
        player = PlayerController.Instance;
        lastPositionTracked = Transform.Position;
    }

    public void OnTriggerEnter(Collider other) => TryEnter(other);

    public void OnTriggerStay(Collider other)
    {
        if (doUseTriggerStay) TryEnter(other);
    }

    void TryEnter(Collider other)
    {
        if (IsActive || (delayRetriggerTimer > 0 && !forceAlwaysRecheckWithoutTimer) || !canBeActivated) return;
        // The survivor's sensor volumes reach far beyond its body; only the body walks into a zone.
        if (other.IsTrigger) return;
        if (other.AttachedRigidbody?.GetComponent<PlayerController>() is not { } entering) return;
        if (!hasEvaluatedPosition || Vector3.DistanceSquared(Transform.Position, lastPositionUsed) >= 1e-10f) EvaluatePosition();
        if (doExpandBounds)
        {
            bUsed.Encapsulate(entering.Transform.Position);
            bUsed.Size += new Vector3(EntryGrowth);
        }
        PlayerInZone = true;
        OnActivationStatusChanged?.Invoke(true);
        PlayerEnterTrigger();
        IsActive = true;
        delayRetriggerTimer = EntryDelay;
        if (doTriggerTutorialOnEnter) OnTutorialCompleted?.Invoke(this);
    }

    /// <summary>Reads the collider's world bounds into both boxes.</summary>
    public void EvaluatePosition()
    {
        col = GetComponent<Collider>();
        b = bUsed = col?.Bounds ?? new Bounds(Transform.Position, Vector3.Zero);
        lastPositionUsed = Transform.Position;
        // The boxes now stand where the zone is; a moving zone follows its moves from here, not from before.
        lastPositionTracked = Transform.Position;
        hasEvaluatedPosition = true;
    }

    protected override void Update()
    {
        if (!canBeActivated) return;
        if (!player.IsLive()) player = PlayerController.Instance;
        if (delayRetriggerTimer > 0) delayRetriggerTimer -= Time.DeltaTime;
        if (isMovingTrigger)
        {
            var moved = Transform.Position - lastPositionTracked;
            b.Center += moved;
            bUsed.Center += moved;
            lastPositionTracked = Transform.Position;
        }
        if (!IsActive || !player.IsLive() || delayRetriggerTimer > 0) return;
        if (bUsed.Contains(player!.Transform.Position) || IsLocked)
        {
            if (doTriggerTutorialOnEnter) OnTutorialCompleted?.Invoke(this);
            PlayerInZoneTrigger();
            return;
        }
        PlayerExitTrigger();
        OnActivationStatusChanged?.Invoke(false);
        bUsed = b;
        IsActive = false;
        PlayerInZone = false;
        delayRetriggerTimer = ExitDelay;
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>
/// Moves the survivor: eases the speed towards the joystick's strength, turns towards the heading (or the locked
/// target) and drives the body. Owns the movement blockers that freeze the player for screens and sequences.
/// </summary>
public class PlayerMovementController : Component
{
    public event Action<bool>? OnCanMoveStatusChanged;

    public float MaxMovementSpeed = 8f;
    public float MaxRotationSpeed = 4f;
    public Transform? Target;
    public float MovementSpeedTarget;

    readonly List<object> allMovementBlockers = new();
    readonly List<object> allMovementBlockersOnStop = new();
    float currentMovementSpeed;
    Vector3 targetForward = Vector3.UnitZ;
    float currentMovementMultiplier;
    bool canMove = true;

    public float CurrentMovementSpeed
    {
        get => currentMovementSpeed;
        set => currentMovementSpeed = Math.Clamp(value, 0f, MaxMovementSpeed);
    }

    public Vector3 TargetForward => targetForward;
    public float CurrentMovementMultiplier => currentMovementMultiplier;

    public bool CanMove
    {
        get => canMove;
        private set
        {
            canMove = value;
            OnCanMoveStatusChanged?.Invoke(value);
        }
    }

    /// <summary>True while at least one movement blocker is registered.</summary>
    public bool IsStopped => allMovementBlockers.Count > 0;

    /// <summary>A heading and a strength 0..1 from the joystick; below strength 0.1 the heading is kept.</summary>
    public void ChangeHeading(Vector3 direction, float strength)
    {
        if (strength > 0.1f && allMovementBlockers.Count == 0) targetForward = direction;
        if (strength <= 0)
        {
            foreach (var owner in allMovementBlockersOnStop.ToArray()) AddMovementBlocker(owner, false);
            allMovementBlockersOnStop.Clear();
        }
        SetCurrentMovementSpeed(strength);
    }

    /// <summary>The speed-target half of <see cref="ChangeHeading"/>.</summary>
    public void SetCurrentMovementSpeed(float strength)
    {
        currentMovementMultiplier = strength;
        MovementSpeedTarget = MaxMovementSpeed * strength;
    }

    public void AddMovementBlocker(object owner, bool onStopOnly)
    {
        if (onStopOnly && !MathX.Approximately(currentMovementSpeed, 0f))
        {
            if (!allMovementBlockersOnStop.Contains(owner)) allMovementBlockersOnStop.Add(owner);
            return;
        }
        if (allMovementBlockers.Count == 0)
        {
            CanMove = false;
            OnFrozen();
        }
        if (!allMovementBlockers.Contains(owner)) allMovementBlockers.Add(owner);
    }

    public void RemoveMovementBlocker(object owner)
    {
        allMovementBlockers.Remove(owner);
        allMovementBlockersOnStop.Remove(owner);
        if (allMovementBlockers.Count > 0) return;
        OnFreed();
        CanMove = true;
    }

    /// <summary>The body becomes kinematic while frozen.</summary>
    protected virtual void OnFrozen() { }

    /// <summary>The body becomes dynamic again.</summary>
    protected virtual void OnFreed() { }

    protected override void Update()
    {
        currentMovementSpeed = Math.Clamp(
            currentMovementSpeed + (MovementSpeedTarget - currentMovementSpeed) * Math.Clamp(8f * Time.DeltaTime, 0f, 1f),
            0f, MaxMovementSpeed);
    }
}

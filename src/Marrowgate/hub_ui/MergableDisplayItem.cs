using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// A tile of an inventory screen that never sits still in a layout: it glides towards an anchor (a loadout slot,
/// a grid cell, a place in a merge stack), so re-sorting, equipping and merging animate by themselves. The glide
/// always interpolates from where it started, so a moving anchor (a scrolled grid) is followed smoothly.
/// </summary>
public abstract class MergableDisplayItem : Component
{
    public bool IsInMergeStack { get; set; }

    public Image? newDot;
    public Button? button;
    public CanvasGroup? mergeBlackout;
    public float moveSpeed = 8f;
    public List<GameObject> mergeDisableObjects = new();
    public bool isSelectable = true;

    protected float currentLerp;
    protected Vector2 startingPosition;
    RectTransform? currentTarget;

    public RectTransform? CurrentTarget => currentTarget;
    public float CurrentLerp => currentLerp;

    public abstract void OnButtonPressed();

    protected override void Update() => Step();

    /// <summary>The per-frame work: the glide; tiles with a gesture add theirs after it.</summary>
    protected virtual void Step()
    {
        if (currentTarget is null || !currentTarget.IsAlive || GetComponent<RectTransform>() is not { } own) return;
        currentLerp += (1f - currentLerp) * Math.Clamp(moveSpeed * Time.DeltaTime, 0f, 1f);
        var goal = UIPlace.Centre(currentTarget);
        UIPlace.MoveCentreTo(own, startingPosition + (goal - startingPosition) * Math.Clamp(currentLerp, 0f, 1f));
    }

    public void SetTarget(RectTransform? target)
    {
        currentTarget = target;
        currentLerp = 0f;
        startingPosition = Here();
        Transform.LocalScale = Vector3.One;
        Step();
    }

    public void SetLerpToZero()
    {
        currentLerp = 0f;
        startingPosition = Here();
    }

    public void Jump()
    {
        currentLerp = 1f;
        if (currentTarget is not null && currentTarget.IsAlive && GetComponent<RectTransform>() is { } own)
            UIPlace.MoveCentreTo(own, UIPlace.Centre(currentTarget));
    }

    /// <summary>
    /// The look of merge mode: tiles whose stack cannot merge disappear and no tile takes presses (the stack does);
    /// outside merge mode every tile shows.
    /// </summary>
    public virtual void SetInMergeStackStatus(bool status, bool canMerge)
    {
        var visible = !status || canMerge;
        GameObject.SetActive(visible);
        foreach (var part in mergeDisableObjects) part.SetActive(visible);
        IsInMergeStack = canMerge;
        if (button is not null) button.Interactable = !status && isSelectable;
        if (status && newDot is not null) newDot.Enabled = canMerge;
    }

    Vector2 Here() => GetComponent<RectTransform>() is { } own ? UIPlace.Centre(own) : Vector2.Zero;
}

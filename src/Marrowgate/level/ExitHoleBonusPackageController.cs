using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The reveal of the end-of-level present at the exit: the present shows with its rarity, is stored when a slot is
/// free (or when the player decides to make room), and the package closes. Without an animator each animated step
/// lasts a fixed time instead of waiting for its animation event.
/// </summary>
public sealed class ExitHoleBonusPackageController : Component
{
    public const string ClaimTrigger = "ExitClaim";
    public const string LeaveTrigger = "ExitLeave";
    public const float UnanimatedStepSeconds = 0.75f;

    /// <summary>One marker per rarity, shown for the present's rarity.</summary>
    public List<GameObject> rarityObjects = new();
    public Transform? spawnTransform;
    /// <summary>The package's root, hidden until a present is revealed.</summary>
    public GameObject? rootTransform;
    public Animator? anim;

    TaskCompletionSource<bool>? animationTask;
    TaskCompletionSource<bool>? finalAnimationTask;
    TaskCompletionSource<bool>? doClaimTask;

    /// <summary>Whether the last revealed present was stored.</summary>
    public bool LastClaimed { get; private set; }

    public async Task DoRun(ScriptableGift gift)
    {
        if (rootTransform.IsLive()) rootTransform!.SetActive(true);
        animationTask = new TaskCompletionSource<bool>();
        finalAnimationTask = new TaskCompletionSource<bool>();
        ShowPresent(gift);
        await AnimationStep(animationTask);

        var gifts = GiftManager.Instance;
        if (gifts is not null && gifts.TryAddGift(gift))
        {
            LastClaimed = true;
        }
        else
        {
            // Every slot taken: the player lets it go or watches an ad for a slot; without that popup it is left.
            doClaimTask = new TaskCompletionSource<bool>();
            if (UICanvasManager.Instance?.ActivateCanvas<CantHoldExtraGiftCanvas>() is { } popup) popup.Initialize(gift, this);
            else SetDoClaim(false);
            LastClaimed = await doClaimTask.Task;
        }
        anim?.SetTrigger(LastClaimed ? ClaimTrigger : LeaveTrigger);
        await AnimationStep(finalAnimationTask);
        if (rootTransform.IsLive()) rootTransform!.SetActive(false);
    }

    async Task AnimationStep(TaskCompletionSource<bool> step)
    {
        if (anim.IsLive()) await step.Task;
        else await Wait.Seconds(UnanimatedStepSeconds, this);
    }

    /// <summary>Completes the pending claim decision; nothing when none is pending or it is decided.</summary>
    public void SetDoClaim(bool claim) => doClaimTask?.TrySetResult(claim);

    public void OnAnimationCompleted() => animationTask?.TrySetResult(true);

    public void OnFinalAnimationCompleted() => finalAnimationTask?.TrySetResult(true);

    void ShowPresent(ScriptableGift gift)
    {
        for (var i = 0; i < rarityObjects.Count; i++)
            if (rarityObjects[i].IsLive()) rarityObjects[i].SetActive(i == (int)gift.Rarity);
        var slot = spawnTransform.IsLive() ? spawnTransform! : Transform;
        var box = new GameObject("Present", slot).AddComponent<ShapeRenderer>();
        box.Transform.LocalPosition = Vector3.Zero;
        box.Shape = PrimitiveShape.Box;
        box.Size = new Vector3(0.8f);
        box.Color = PickupTemplates.RarityColor((int)gift.Rarity);
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// The survivor's queue of guided steps. Anything may queue a pointer at any time; the one of highest priority
/// (the earliest among equals) is shown, as a hand on the interface for a button or a ground arrow for a thing in
/// the world, and the next one shows when its target reports its step done.
/// </summary>
public sealed class PlayerTutorialController : Component
{
    public enum ArrowType { Gold = 0, White = 1 }

    public sealed class TutorialDetail(ITutorialTarget target, Action? callback, Vector3 offset, Vector2? overridePointVector, float minYPosition,
        bool hasBackFill, Vector3 blackFillPosition, float blackFillScale, ArrowType type, int prioirty)
    {
        public ITutorialTarget Target { get; } = target;
        public Action? Callback { get; } = callback;
        public Vector3 Offset { get; } = offset;
        public Vector2? OverridePointVector { get; } = overridePointVector;
        public float MinYPosition { get; } = minYPosition;
        public bool HasBackFill { get; } = hasBackFill;
        public Vector3 BlackFillPosition { get; } = blackFillPosition;
        public float BlackFillScale { get; } = blackFillScale;
        public ArrowType Type { get; } = type;
        public int Prioirty { get; } = prioirty;
    }

    public RectTransform? uiHandParent;
    public TutorialArrowController? tutorialArrowControllerGold;
    public TutorialArrowController? tutorialArrowControllerWhite;
    public Transform? canvasTransform;
    public GameObject? blackFillParent;

    List<TutorialDetail>? allTargets;
    TutorialDetail? currentTarget;
    SimpleActivationTrackingController? tutorialActivationTrackingAttacher;
    HealthController? subscribedHealth;

    /// <summary>The queued pointers in order of arrival.</summary>
    public IReadOnlyList<TutorialDetail> AllTargets => (IReadOnlyList<TutorialDetail>?)allTargets ?? Array.Empty<TutorialDetail>();
    /// <summary>The pointer shown now, or none.</summary>
    public TutorialDetail? CurrentTarget => currentTarget;
    /// <summary>The way the hand points: towards the screen's centre unless its pointer says otherwise.</summary>
    public Vector2 HandUp { get; private set; } = -Vector2.UnitY;
    public bool IsHandShown => uiHandParent is { } hand && hand.GameObject.ActiveSelf;

    /// <summary>Where the hand's fingertip lies in its picture, from the top left; the turned picture has it mirrored through the centre.</summary>
    static readonly Vector2 HandFingertip = new(0.14f, 0.04f);
    Image? handPicture;

    protected override void Awake()
    {
        SetHand(false);
        ClearArrows();
        if (blackFillParent.IsLive()) blackFillParent!.SetActive(false);
        Detach(tutorialArrowControllerGold);
        Detach(tutorialArrowControllerWhite);
    }

    /// <summary>The arrows leave the survivor, staying in its scene, so they do not turn with it.</summary>
    static void Detach(TutorialArrowController? arrow)
    {
        if (arrow.IsLive()) arrow!.Transform.SetParent(null);
    }

    protected override void Start()
    {
        if (GetComponent<PlayerHealthController>() is { } health)
        {
            subscribedHealth = health;
            health.OnKilled += DeactivateAll;
        }
        if (ExitHole.Instance is { IsOpen: true } exit) EnqueueTutorialTarget(exit, 0, arrowType: ArrowType.White);
    }

    protected override void OnDestroy()
    {
        if (subscribedHealth is not null) subscribedHealth.OnKilled -= DeactivateAll;
        if (tutorialActivationTrackingAttacher is not null)
        {
            tutorialActivationTrackingAttacher.OnActivationStatusChanged -= OnTargetActivationStatusChanged;
            if (tutorialActivationTrackingAttacher.GameObject.IsAlive) tutorialActivationTrackingAttacher.GameObject.Destroy();
        }
        if (tutorialArrowControllerGold.IsLive()) tutorialArrowControllerGold!.GameObject.Destroy();
        if (tutorialArrowControllerWhite.IsLive()) tutorialArrowControllerWhite!.GameObject.Destroy();
        if (allTargets is null) return;
        foreach (var detail in allTargets) detail.Target.OnTutorialCompleted -= TutorialCompleted;
        allTargets.Clear();
    }

    public TutorialDetail EnqueueTutorialTarget(ITutorialTarget target, int prioirty, Action? callback = null, Vector3? offset = null,
        float minYPostion = float.NegativeInfinity, bool hasBlackFill = false, Vector3? blackFillPosition = null, ArrowType arrowType = ArrowType.Gold,
        float blackFillScale = 1f, Vector2? overridePointVector = null)
    {
        allTargets ??= new List<TutorialDetail>();
        // Offsets are authored in canvas units; the canvas scale makes them screen units for the hand and the arrows alike.
        var scaled = offset is { } o ? o * (canvasTransform?.LocalScale.X ?? 1f) : Vector3.Zero;
        var detail = new TutorialDetail(target, callback, scaled, overridePointVector, minYPostion, hasBlackFill, blackFillPosition ?? Vector3.Zero,
            blackFillScale, arrowType, prioirty);
        // One subscription per target, whatever the number of its pointers: one report completes each of them once,
        // and a pointer a callback queues again to the same target waits for the next report.
        if (!IsQueued(target)) target.OnTutorialCompleted += TutorialCompleted;
        allTargets.Add(detail);
        RefreshTarget();
        return detail;
    }

    /// <summary>The newest pointer goes to the front, so it wins among equal priorities.</summary>
    public void ForceLastAddedTutorial()
    {
        if (allTargets is not { Count: > 0 }) return;
        var last = allTargets[^1];
        allTargets.RemoveAt(allTargets.Count - 1);
        allTargets.Insert(0, last);
        currentTarget = null;
        RefreshTarget();
    }

    public void ForceFinishTutorial(ITutorialTarget? target)
    {
        if (target is null || allTargets is not { Count: > 0 }) return;
        TutorialCompleted(target);
    }

    /// <summary>Drops the target's pointers (every pointer without a target) and runs no callback.</summary>
    public void ForceClearTutorial(ITutorialTarget? target = null)
    {
        if (allTargets is not { Count: > 0 }) return;
        for (var i = allTargets.Count - 1; i >= 0; i--)
        {
            var detail = allTargets[i];
            if (target is not null && !ReferenceEquals(detail.Target, target)) continue;
            if (ReferenceEquals(currentTarget, detail)) currentTarget = null;
            allTargets.RemoveAt(i);
            if (!IsQueued(detail.Target)) detail.Target.OnTutorialCompleted -= TutorialCompleted;
        }
        RefreshTarget();
    }

    /// <summary>The survivor died: every pointer goes, silently.</summary>
    public void DeactivateAll(HealthController? health)
    {
        if (allTargets is not null)
            foreach (var detail in allTargets)
                detail.Target.OnTutorialCompleted -= TutorialCompleted;
        allTargets?.Clear();
        currentTarget = null;
        RefreshTarget();
    }

    public void TutorialCompleted(ITutorialTarget? target)
    {
        if (target is null) return;
        if (currentTarget is not null && ReferenceEquals(currentTarget.Target, target)) currentTarget = null;
        if (allTargets is not null)
        {
            // Newest first; a callback may queue new pointers, which stay, including new ones to the same target.
            for (var i = allTargets.Count - 1; i >= 0; i--)
            {
                if (i >= allTargets.Count) continue;
                var detail = allTargets[i];
                if (!ReferenceEquals(detail.Target, target)) continue;
                detail.Callback?.Invoke();
                var index = allTargets.IndexOf(detail);
                if (index < 0) continue;
                allTargets.RemoveAt(index);
            }
            // A pointer a callback queued to the same target keeps the subscription.
            if (!IsQueued(target)) target.OnTutorialCompleted -= TutorialCompleted;
        }
        RefreshTarget();
    }

    bool IsQueued(ITutorialTarget target)
    {
        if (allTargets is null) return false;
        foreach (var detail in allTargets)
            if (ReferenceEquals(detail.Target, target)) return true;
        return false;
    }

    public void RefreshTarget()
    {
        if (allTargets is not { Count: > 0 })
        {
            SetHand(false);
            ClearArrows();
            if (blackFillParent.IsLive()) blackFillParent!.SetActive(false);
            currentTarget = null;
            return;
        }
        currentTarget = Best(allTargets);
        if (blackFillParent.IsLive())
        {
            blackFillParent!.SetActive(currentTarget.HasBackFill);
            blackFillParent.Transform.Position = currentTarget.BlackFillPosition;
            blackFillParent.Transform.LocalScale = new Vector3(currentTarget.BlackFillScale);
        }
        var tracker = Tracker();
        tracker.AttachToObject(currentTarget.Target.TutorialArrowTargetTransform);
        OnTargetActivationStatusChanged(tracker.GameObject.ActiveInHierarchy);
    }

    /// <summary>The first of the highest priority, in queue order.</summary>
    static TutorialDetail Best(List<TutorialDetail> queue)
    {
        var best = queue[0];
        for (var i = 1; i < queue.Count; i++)
            if (queue[i].Prioirty > best.Prioirty) best = queue[i];
        return best;
    }

    SimpleActivationTrackingController Tracker()
    {
        if (tutorialActivationTrackingAttacher.IsLive()) return tutorialActivationTrackingAttacher!;
        var go = new GameObject($"Tutorial Activation Tracker {GameObject.Name}", Transform);
        tutorialActivationTrackingAttacher = go.AddComponent<SimpleActivationTrackingController>();
        tutorialActivationTrackingAttacher.OnActivationStatusChanged += OnTargetActivationStatusChanged;
        return tutorialActivationTrackingAttacher;
    }

    public void OnTargetActivationStatusChanged(bool status)
    {
        if (!GameObject.IsAlive) return;
        if (!status || currentTarget is null)
        {
            SetHand(false);
            ClearArrows();
            return;
        }
        if (currentTarget.Target.IsUIElement)
        {
            SetHand(true);
            ClearArrows();
            return;
        }
        SetHand(false);
        var (shown, cleared) = currentTarget.Type == ArrowType.White
            ? (tutorialArrowControllerWhite, tutorialArrowControllerGold)
            : (tutorialArrowControllerGold, tutorialArrowControllerWhite);
        if (cleared.IsLive()) cleared!.SetTarget(null);
        if (shown.IsLive()) shown!.SetTarget(currentTarget.Target.TutorialArrowTargetTransform, currentTarget.Offset, currentTarget.MinYPosition);
    }

    protected override void LateUpdate()
    {
        if (currentTarget is not { Target.IsUIElement: true } || uiHandParent is null || !uiHandParent.GameObject.IsAlive) return;
        var target = currentTarget.Target.TutorialArrowTargetTransform;
        if (!target.GameObject.IsAlive) return;
        // Interface targets are placed by their rectangles; the hand's tip sits on the target's centre.
        var at = (target.GameObject.GetComponent<RectTransform>()?.Rect.Center ?? new Vector2(target.Position.X, target.Position.Y))
                 + new Vector2(currentTarget.Offset.X, currentTarget.Offset.Y);
        uiHandParent.AnchorMin = uiHandParent.AnchorMax = Vector2.Zero;
        uiHandParent.AnchoredPosition = at;
        var canvas = uiHandParent.GameObject.GetComponentInParent<Canvas>();
        var centre = (canvas?.Rect.Size ?? Screen.Size) / 2f;
        HandUp = currentTarget.OverridePointVector is { } point ? point : Normalized(centre - at);
        // The interface does not turn pictures, so the hand lies on the side its up axis points to, drawn with its
        // finger towards the point and the fingertip on it.
        var above = HandUp.Y < 0f;
        uiHandParent.Pivot = above ? Vector2.One - HandFingertip : HandFingertip;
        handPicture ??= uiHandParent.GameObject.GetComponent<Image>();
        if (handPicture is not null) handPicture.Sprite = above ? SpriteNames.HandDown : SpriteNames.Hand;
    }

    static Vector2 Normalized(Vector2 v) => v.LengthSquared() < 1e-8f ? -Vector2.UnitY : Vector2.Normalize(v);

    void SetHand(bool shown)
    {
        if (uiHandParent is not null && uiHandParent.GameObject.IsAlive) uiHandParent.GameObject.SetActive(shown);
    }

    void ClearArrows()
    {
        if (tutorialArrowControllerGold.IsLive()) tutorialArrowControllerGold!.SetTarget(null);
        if (tutorialArrowControllerWhite.IsLive()) tutorialArrowControllerWhite!.SetTarget(null);
    }
}

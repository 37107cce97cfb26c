using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Utility;

/// <summary>
/// The level's entrance: the survivor climbs out of it at the start, escaping enemies and freed captives run to
/// it, and experienced players find the power-weapon pads beside it.
/// </summary>
public sealed class ManholeEntranceController : Component
{
    public const float OpenTime = 1f;
    /// <summary>The pads show once more levels than this have been completed.</summary>
    public const int PowerPadsAfterProgress = 4;

    public Animator? manholeAnimator;
    public GameObject? powerLevelSpawnerParent;
    Transform? holeTransform;
    bool climbPending;

    public static ManholeEntranceController? Instance => SingleInstance.Live<ManholeEntranceController>();

    /// <summary>The hole's position; the manhole itself unless set.</summary>
    public Transform HoleTransform
    {
        get => holeTransform.IsLive() ? holeTransform! : Transform;
        set => holeTransform = value;
    }

    /// <summary>True while the lid is open.</summary>
    public bool IsOpen => manholeAnimator?.GetBool("Open") ?? false;

    /// <summary>Pads in every bonus level and past the first five levels, never on top of a bonus weapon already held.</summary>
    public static bool ShowsPowerPads(bool bonusLevel, int maxLevelProgress, bool bonusWeaponEquipped) =>
        (bonusLevel || maxLevelProgress > PowerPadsAfterProgress) && !bonusWeaponEquipped;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        var shows = ShowsPowerPads(GameWorldManager.BonusLevelCurrent is not null, GameWorldManager.Instance?.MaxLevelProgress ?? 0,
            WeaponInventoryManager.Instance?.BonusWeaponEquipped is not null);
        if (shows) powerLevelSpawnerParent?.SetActive(true);
    }

    protected override void Start()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        DoOpen();
        climbPending = true;
    }

    /// <summary>At the end of the first frame, once the survivor has started, it climbs out.</summary>
    protected override void LateUpdate()
    {
        if (!climbPending) return;
        climbPending = false;
        PlayerController.Instance?.PlayerAnimationController?.AnimationTrigger("Manhole");
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    /// <summary>For animation events and scene hooks.</summary>
    public void DoOpen() => _ = Open();

    /// <summary>The lid opens for a second; each opening closes it when its own second ends.</summary>
    public async Task Open()
    {
        manholeAnimator?.SetBool("Open", true);
        try { await Wait.Seconds(OpenTime, this); }
        catch (OperationCanceledException) { return; }
        manholeAnimator?.SetBool("Open", false);
    }
}

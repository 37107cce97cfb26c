using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The level's exit. It opens once the enemies that count are dead and nothing holds it closed, or after the
/// survivor has stood next to it long enough (not on boss levels). The survivor then runs into it, and the exit
/// ends the sub-level: missed rewards are listed, the darkness lifts, the end-of-level present is offered and the
/// level is won.
/// </summary>
public sealed class ExitHole : Component, ITutorialTarget
{
    public const string AuraActiveParameter = "Aura Active";
    public const string OpenParameter = "Open";
    /// <summary>Progress per second of standing at the closed exit: 4 s open it.</summary>
    public const float ManualOpenRate = 0.25f;
    /// <summary>Progress lost per second away from it.</summary>
    public const float ManualDrainRate = 5f;
    public const float WalkInMinSpeed = 0.5f;
    /// <summary>The cosine of the widest angle between the survivor's heading and the way to the exit.</summary>
    public const float WalkInMinAlignment = 0.7f;
    public const float EndDelay = 1f;

    public Animator? anim;
    /// <summary>The exit's own view, switched on when the survivor walks in.</summary>
    public VirtualCamera? cam;
    /// <summary>The ring's radius: the manual-opening and walk-in range, and where the survivor is put at the rim.</summary>
    public float offsetPlayer = 2.4f;
    public ExitHoleBonusPackageController? packageController;
    public ChestProgressCircle? unlockCircle;
    public EventReference giftSound = SynthBank.ExitHole;
    public bool openByDefault;
    public bool canOpenManually = true;
    /// <summary>Shown while the exit is open.</summary>
    public GameObject? openObject;

    List<object>? allExitBlockers;
    bool isOpen;
    bool isCompleted;
    bool levelFinished;
    float openTimer;

    public event Action<ITutorialTarget>? OnTutorialCompleted;

    public static ExitHole? Instance => SingleInstance.Live<ExitHole>();

    public bool IsOpen => isOpen;
    public bool IsCompleted => isCompleted;
    public bool HasLevelFinished => levelFinished;
    public float OpenTimer => openTimer;
    public bool CanOpenManually => canOpenManually;
    public IReadOnlyList<object> Blockers => (IReadOnlyList<object>?)allExitBlockers ?? Array.Empty<object>();

    public Transform TutorialArrowTargetTransform => Transform;
    public bool IsUIElement => false;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        ShowOpen(false);
        if (openByDefault) OpenThis();
    }

    protected override void OnDestroy()
    {
        if (ZombieManager.Instance is { } zombies) zombies.OnLevelFinished -= LevelFinished;
        SingleInstance.Unregister(this);
    }

    protected override async void Start()
    {
        if (ZombieManager.Instance is { } zombies) zombies.OnLevelFinished += LevelFinished;
        await Wait.Frames(2, this);
        if (GameManager.Instance is { IsBoss: true }) canOpenManually = false;
    }

    /// <summary>Holds the exit closed while the owner is registered; a second registration changes nothing.</summary>
    public void AddBlocker(object owner)
    {
        allExitBlockers ??= new List<object>();
        if (allExitBlockers.Contains(owner)) return;
        allExitBlockers.Add(owner);
        if (isOpen) CloseThis();
    }

    /// <summary>The last blocker's removal opens the exit once the level's enemies are all dead.</summary>
    public void RemoveBlocker(object owner)
    {
        if (allExitBlockers is null || !allExitBlockers.Remove(owner)) return;
        if (allExitBlockers.Count == 0 && levelFinished) OpenThis();
    }

    public void ActivateManualOpen() => canOpenManually = true;

    /// <summary>The enemy registry reports that no enemy that counts is left.</summary>
    public void LevelFinished()
    {
        levelFinished = true;
        if (ZombieManager.Instance is { } zombies) zombies.OnLevelFinished -= LevelFinished;
        if (allExitBlockers is not { Count: > 0 }) OpenThis();
    }

    public void OpenThis()
    {
        if (!GameObject.IsAlive || (anim is not null && !anim.IsAlive)) return;
        anim?.SetBool(AuraActiveParameter, true);
        anim?.SetBool(OpenParameter, true);
        isOpen = true;
        openTimer = 0;
        ShowOpen(true);
        if (unlockCircle.IsLive())
        {
            unlockCircle!.SetProgress(0);
            unlockCircle.GameObject.SetActive(false);
        }
        // The way out is shown once it opens; an exit open from the start is queued by the pointer queue itself.
        PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(this, 10, arrowType: PlayerTutorialController.ArrowType.White);
    }

    public void CloseThis()
    {
        if (anim.IsLive())
        {
            anim!.SetBool(AuraActiveParameter, false);
            anim.SetBool(OpenParameter, false);
        }
        isOpen = false;
        openTimer = 0;
        ShowOpen(false);
        if (unlockCircle.IsLive())
        {
            unlockCircle!.SetProgress(0);
            unlockCircle.GameObject.SetActive(true);
        }
        OnTutorialCompleted?.Invoke(this);
    }

    void ShowOpen(bool open)
    {
        if (openObject.IsLive()) openObject!.SetActive(open);
    }

    protected override void LateUpdate()
    {
        if (isCompleted || PlayerController.Instance is not { } player) return;
        var d = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (d <= offsetPlayer)
        {
            if (isOpen)
            {
                TryWalkIn(player);
            }
            else if (canOpenManually)
            {
                openTimer += Time.DeltaTime * ManualOpenRate;
                ShowProgress();
                if (openTimer >= 1f) OpenThis();
            }
        }
        else if (!isOpen && openTimer > 0)
        {
            openTimer = MathF.Max(0f, openTimer - Time.DeltaTime * ManualDrainRate);
            ShowProgress();
        }
    }

    void ShowProgress()
    {
        if (unlockCircle.IsLive()) unlockCircle!.SetProgress(openTimer);
    }

    /// <summary>True when a movement, from a point, runs into the exit: fast enough and headed at it.</summary>
    public static bool IsWalkingIn(Vector3 movement, Vector3 playerPosition, Vector3 exitPosition)
    {
        var speed = movement.Length();
        var heading = speed > 1e-5f ? movement / speed : Vector3.Zero;
        var toExit = exitPosition - playerPosition;
        toExit.Y = 0;
        toExit = toExit.Length() > 1e-5f ? Vector3.Normalize(toExit) : Vector3.Zero;
        return speed >= WalkInMinSpeed && Vector3.Dot(heading, toExit) >= WalkInMinAlignment;
    }

    void TryWalkIn(PlayerController player)
    {
        var movement = player.PlayerMovementController?.CurrentMovement ?? Vector3.Zero;
        if (isCompleted || !IsWalkingIn(movement, player.Transform.Position, Transform.Position)) return;

        OnTutorialCompleted?.Invoke(this);
        UICanvasManager.Instance?.GetCanvasOfType<WinGameCanvas>()?.FindAndAddAllMissingLootItems();
        if (cam.IsLive()) cam!.Enabled = true;
        isCompleted = true;
        if (player.PlayerMovementController?.rb is { } body && body.IsAlive)
        {
            body.CollisionDetection = CollisionDetectionMode.Discrete;
            body.IsKinematic = true;
        }
        if (player.PlayerInputController is { } input) input.Enabled = false;
        var health = player.PlayerHealthController;
        health?.DeactivateThis();
        PlaceAtRim(player.Transform);
        player.PlayerAnimationController?.ActivateHoleEntrance(true);
        GameManager.Instance?.RemoveDarkMode();
        health?.AddInvincibilityBlocker(this, true);
        _ = DelayEnd();
    }

    void PlaceAtRim(Transform survivor)
    {
        var away = survivor.Position - Transform.Position;
        away.Y = 0;
        away = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var rim = Transform.Position + away * offsetPlayer;
        survivor.Position = rim;
        survivor.LookAt(new Vector3(Transform.Position.X, rim.Y, Transform.Position.Z));
    }

    /// <summary>The end of the sub-level after the walk-in; it waits as long as the present's reveal takes.</summary>
    async Task DelayEnd()
    {
        UICanvasManager.Instance?.DeactivateCanvas<InGameUICanvasController>();
        await Wait.Seconds(EndDelay, this);
        GameManager.ClearPendingSaves();
        if (GameWorldManager.Instance?.IsFinalSubLevel() ?? true)
        {
            await ShowBossSummary();
            if (GiftManager.Instance is { } gifts && gifts.TryGetGiftForLevel(out var gift))
            {
                if (!giftSound.IsNull) AudioManager.Instance?.PlayOneShot(giftSound, Transform.Position);
                if (packageController.IsLive()) await packageController!.DoRun(gift);
                else gifts.TryAddGift(gift);
            }
        }
        GameManager.Instance?.WinGame();
    }

    /// <summary>After a world's boss (not in a bonus level, and only when a next world exists): the summary, then the run's counters start afresh.</summary>
    async Task ShowBossSummary()
    {
        if (GameManager.Instance is not { IsBoss: true } || GameWorldManager.BonusLevelCurrent is not null) return;
        if (GameWorldManager.Instance is not { ActiveWorld: { } world } worlds || !worlds.TryGetNextGameWorld(out var next) || next is null) return;
        var parent = UICanvasManager.Instance?.Transform;
        var summary = GameObjectReferenceManager.Instance?.BossDefeatedCanvas is { } template
            ? GameObject.Instantiate(template, parent).GetComponent<BossDefeatedCanvas>()
            : null;
        summary ??= BossDefeatedCanvas.Create(parent);
        var levelsLeft = world.GetLevelLength() - world.GetWorldLevelOn(GameWorldManager.CurrentModeSuffix) - 1;
        var closed = summary.Initialize(GameManager.TotalKills, GameManager.DamageDone, GameManager.HighestMultiplier, levelsLeft, next.DisplaySprite);
        await Wait.For(closed.Task, this);
        GameManager.TotalKills = 0;
        GameManager.DamageDone = 0;
        GameManager.HighestMultiplier = 0;
    }
}

/*
 * Makes a horde come through a single door. ActivateThis delays the base start while the shelter
 * opens; the base Update then calls the SpawnZombie override, which opens the door, restarts its
 * closing countdown and sends the enemy outside. Update here runs that countdown, and
 * OnHordeFinished adds one last enemy.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>A horde that walks out of a shelter's door one by one and ends with a loot goblin.</summary>
public sealed class ZombieShelterController : HordeManager
{
    public const float OpeningDelay = 1.5f;
    public const float DoorCloseSeconds = 1f;

    public Transform? endingTransform;
    public Transform? startingTransform;
    public Animator? anim;
    public GameObject? finalLootZombie;
    readonly int openHash = Animator.StringToHash("Open");
    float closeDoorTimer;

    public bool DoorOpen { get; private set; }

    Vector3 Outside => (endingTransform.IsLive() ? endingTransform! : Transform).Position;

    protected override void Start()
    {
        base.Start();
        // Replaces any configured positions, so the base class's rotation lands on the doorway
        // each time.
        AllSpawnPositions = [(startingTransform.IsLive() ? startingTransform! : Transform).Position];
    }

    public override async void ActivateThis()
    {
        if (isActive) return;
        anim?.SetBool("Active", true);
        await Wait.Seconds(OpeningDelay, this);
        // The base adds its own 1 s delay, so enemies start 2.5 s after the call. A repeated call
        // during the opening wait is dropped by the base's own guard.
        if (IsAlive) base.ActivateThis();
    }

    public override ZombieController? SpawnZombie()
    {
        var zombie = base.SpawnZombie();
        if (zombie is null) return null;
        SetDoor(true);
        // Each enemy restarts the countdown, so the door stays open while they follow within a
        // second of each other.
        closeDoorTimer = DoorCloseSeconds;
        zombie.ZombieAnimationController?.ExitFromDoor(Outside);
        return zombie;
    }

    protected override void Update()
    {
        base.Update();
        if (closeDoorTimer <= 0f) return;
        closeDoorTimer -= Time.DeltaTime;
        if (closeDoorTimer <= 0f) SetDoor(false);
    }

    void SetDoor(bool open)
    {
        DoorOpen = open;
        anim?.SetBool(openHash, open);
    }

    public override void OnHordeFinished()
    {
        // Tested before the base sets the flag, so the final enemy appears once.
        if (IsFinished) return;
        base.OnHordeFinished();
        if (finalLootZombie is null || AllSpawnPositions.Length == 0) return;
        var goblin = GameObject.Instantiate(finalLootZombie, AllSpawnPositions[0], Quaternion.Identity);
        goblin.Transform.Position = Outside;
    }
}

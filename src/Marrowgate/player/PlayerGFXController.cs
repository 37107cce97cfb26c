using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The root of a skin: names its animator, aim solver, recoil, ragdoll parts and weapon mounts, passes the skin's
/// animation events on to the player, and turns the skin into a ragdoll that outlives the player at death.
/// </summary>
public sealed class PlayerGFXController : Component
{
    public Animator? PlayerGFXAnimator;
    public AimSolver? AimIK;
    public Recoil? RecoilController;
    public HumanoidRig? Rig;
    public Transform? PistolSpawnPosition;
    public Transform? SniperSpawnPosition;
    public Transform? ShotgunSpawnPosition;
    public Transform? ThrownBombPosition;
    public Transform? RocketLauncherPosition;
    public Transform? MeleePosition;
    public Transform? MinigunPosition;
    public HealthBarController? HealthBar;

    /// <summary>The template name the skin was made from.</summary>
    public string SkinName = "";

    /// <summary>The skin's scale on the preview stage.</summary>
    public float ScaleAdjustmentForPedistal = 1f;

    /// <summary>How far below the rope the player hangs on a zipline.</summary>
    public float ZiplineOffset = 3f;

    HumanoidRagdoll? Ragdoll => Rig?.GetComponent<HumanoidRagdoll>();
    public IReadOnlyList<Collider> AllRagdollColliders => Ragdoll?.Colliders ?? [];
    public IReadOnlyList<Rigidbody> AllRagdollBodies => Ragdoll?.Bodies ?? [];

    /// <summary>The mounts in the order of the weapon kinds (pistol, shotgun, thrown, grenade launcher, sniper, rocket, melee, minigun).</summary>
    public Transform?[] MountsByWeaponPosition() =>
        [PistolSpawnPosition, ShotgunSpawnPosition, ThrownBombPosition, ShotgunSpawnPosition, SniperSpawnPosition, RocketLauncherPosition, MeleePosition, MinigunPosition];

    /// <summary>
    /// On: the skin goes limp, is detached from the player and cleared away by its despawner, so it stays where the
    /// player fell after the player is gone. Off: the animator poses it again.
    /// </summary>
    public void SetRagdollStatus(bool on)
    {
        if (Rig is null) return;
        Rig.SetRagdoll(on);
        if (!on) return;
        AimIK?.Destroy();
        RecoilController?.Destroy();
        Transform.SetParent(null);
        if (Ragdoll is { } ragdoll) GameObject.AddComponent<ZombieDelayDespawn>().Initialize(ragdoll.Bodies, ragdoll.Colliders);
        else GameObject.AddComponent<ZombieDelayDespawn>();
    }

    public void AddRagdollForce(Vector3 point, Vector3 velocity) => Rig?.AddRagdollForce(point, velocity);

    static PlayerAnimationController? Player => PlayerController.Instance?.PlayerAnimationController;

    // The skin's clips name these moments; the player's animation controller acts on them.
    public void OnThrowAnimationCompleted() => Player?.OnThrowAnimationCompleted();
    public void SpawnGroundExplode() => Player?.SpawnGroundExplode();
    public void OnReviveAnimationCompleted() => Player?.OnReviveAnimationCompleted();
    public void OnZiplineMountDismount() => Player?.OnZiplineMountDismount();
}

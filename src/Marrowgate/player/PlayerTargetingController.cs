using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's aim: keeps the enemies inside the weapon's range, locks the nearest one that may be shot and
/// hands it to the movement (facing), the aim pose and the fire loop. Draws the range ring and the marker.
/// </summary>
public class PlayerTargetingController : Component
{
    const float RingRate = 8f;
    const int RefreshEveryFrames = 15;
    const float EyeHeight = 1.5f;

    public Transform? targeter;
    public GameObject? targeterOn;
    public GameObject? targeterOff;
    public Transform? targetingRadiusController;
    public bool doIK = true;

    readonly List<ITargetableEnemy> allZombies = new();
    PlayerMovementController? playerMovementController;
    PlayerAnimationController? playerAnimationController;
    PlayerWeaponManagementController? playerWeaponManagementController;
    PlayerCombatController? playerCombatController;
    bool isTargeting;
    WeaponController? weapon;
    bool isTargetActive = true;
    ITargetableEnemy? currentTarget;

    /// <summary>The locked target, or none (a destroyed or switched-off one reads as none).</summary>
    public ITargetableEnemy? CurrentTarget => currentTarget is { } locked && CanBeTargeted(locked) ? locked : null;

    /// <summary>
    /// A destroyed enemy, or one switched off (hordes and find mode park theirs), is no target; its range trigger's
    /// exit only comes once its body is gone, so targeting asks the enemy itself.
    /// </summary>
    static bool CanBeTargeted(ITargetableEnemy enemy) => enemy.IsAlive && enemy.GameObject.ActiveInHierarchy;

    /// <summary>The nearest visible enemy found while nothing was locked.</summary>
    public ITargetableEnemy? LastNearestTarget { get; private set; }

    public IReadOnlyList<ITargetableEnemy> InRange => allZombies;
    public bool IsTargeting => isTargeting;
    public bool MarkerLocked => isTargetActive;

    /// <summary>Raised when a refresh picks a different target (the marker's activation).</summary>
    public event Action<ITargetableEnemy?>? OnTargetChanged;

    protected override void Start()
    {
        if (targetingRadiusController is not null) targetingRadiusController.LocalScale = Vector3.Zero;
        targeter?.GameObject.SetActive(false);
        isTargetActive = true;
        SetMarkerLook(false);
        if (GameLinks.Current.Level() is null)
        {
            Destroy();
            return;
        }
        var hub = GetComponent<PlayerController>();
        playerMovementController = hub?.PlayerMovementController;
        playerAnimationController = hub?.PlayerAnimationController;
        playerWeaponManagementController = hub?.PlayerWeaponManagementController;
        playerCombatController = hub?.PlayerCombatController;
        if (playerWeaponManagementController is not null) playerWeaponManagementController.CurrentWeaponChanged += OnWeaponChanged;
    }

    protected override void OnDestroy()
    {
        if (playerWeaponManagementController is not null) playerWeaponManagementController.CurrentWeaponChanged -= OnWeaponChanged;
    }

    public void AddTarget(ITargetableEnemy enemy)
    {
        if (!allZombies.Contains(enemy)) allZombies.Add(enemy);
        RefreshTargets();
    }

    public void RemoveTarget(ITargetableEnemy enemy)
    {
        allZombies.Remove(enemy);
        RefreshTargets();
    }

    void OnWeaponChanged(WeaponController? w)
    {
        if (weapon is null) targeter?.GameObject.SetActive(true);
        weapon = w;
        if (w is not null) doIK = w.Position is not (ScriptableWeapon.WeaponPosition.Thrown or ScriptableWeapon.WeaponPosition.Melee);
        RefreshTargets();
    }

    protected override void LateUpdate()
    {
        if (targetingRadiusController is not null)
        {
            var r = weapon.IsLive() ? weapon!.DamageRange : 0f;
            var scale = targetingRadiusController.LocalScale;
            targetingRadiusController.LocalScale = scale + (new Vector3(r) - scale) * Math.Clamp(RingRate * Time.DeltaTime, 0f, 1f);
            targetingRadiusController.Rotation = Quaternion.Identity;
        }
        if (targeter is not null) targeter.Rotation = Quaternion.Identity;

        var everyFifteenth = Time.FrameCount % RefreshEveryFrames == 0;
        if (CurrentTarget is { } locked)
        {
            // A target the darkness has just swallowed is let go at once, not at the next periodic refresh.
            if (everyFifteenth || !locked.IsVisibleForDarkMode) RefreshTargets();
            if (CurrentTarget is { } kept) ShowMarker(kept, true);
            return;
        }

        var nearest = Nearest(GameLinks.Current.Enemies());
        if (nearest is not null)
        {
            LastNearestTarget = nearest;
            ShowMarker(nearest, false);
            RefreshTargets();
        }
        else
        {
            LastNearestTarget = null;
            targeter?.GameObject.SetActive(false);
            SetMarkerLook(false);
            if (isTargeting) RefreshTargets();
        }
        if (everyFifteenth) RefreshTargets();
    }

    /// <summary>The live, visible enemy nearest to the survivor (the first of equals), walked without a query every frame.</summary>
    ITargetableEnemy? Nearest(IEnumerable<ITargetableEnemy> enemies)
    {
        ITargetableEnemy? nearest = null;
        var best = float.MaxValue;
        var at = Transform.Position;
        void Consider(ITargetableEnemy e)
        {
            if (!CanBeTargeted(e) || !e.IsVisibleForDarkMode) return;
            var d = Vector3.Distance(e.Transform.Position, at);
            if (d < best) (best, nearest) = (d, e);
        }
        if (enemies is IReadOnlyList<ITargetableEnemy> list)
            for (var i = 0; i < list.Count; i++) Consider(list[i]);
        else
            foreach (var e in enemies) Consider(e);
        return nearest;
    }

    void ShowMarker(ITargetableEnemy enemy, bool locked)
    {
        SetMarkerLook(locked);
        if (targeter is null) return;
        targeter.Position = enemy.Transform.Position;
        targeter.GameObject.SetActive(true);
    }

    void SetMarkerLook(bool locked)
    {
        if (isTargetActive == locked) return;
        isTargetActive = locked;
        targeterOn?.SetActive(locked);
        targeterOff?.SetActive(!locked);
    }

    /// <summary>Chooses the target among the enemies in range and applies it.</summary>
    public void RefreshTargets()
    {
        allZombies.RemoveAll(e => !CanBeTargeted(e));
        var chosen = weapon.IsLive() && allZombies.Count > 0 ? Choose(weapon!) : null;

        var aiming = chosen is not null && playerWeaponManagementController?.CurrentWeapon is not null;
        if (playerAnimationController is not null)
        {
            if (aiming && doIK)
            {
                playerAnimationController.AimEnabled = true;
                playerAnimationController.AimTarget = chosen!.BulletTargetTransform;
            }
            else
            {
                playerAnimationController.AimEnabled = false;
                if (!aiming) playerAnimationController.AimTarget = null;
            }
        }
        if (playerMovementController is not null) playerMovementController.Target = aiming ? chosen!.Transform : null;
        playerAnimationController?.SetAimingStatus(aiming);
        playerCombatController?.SetTarget(aiming ? chosen : null);
        isTargeting = aiming;

        var old = CurrentTarget;
        if (!ReferenceEquals(chosen, old)) OnTargetChanged?.Invoke(chosen);
        if (old is not null) old.DoAdjustTargeter = false;
        if (old is not null && chosen is not null && !ReferenceEquals(old, chosen) && playerAnimationController is not null)
            playerAnimationController.AimWeight = 0.5f;
        currentTarget = chosen;
        if (chosen is not null) chosen.DoAdjustTargeter = true;
    }

    ITargetableEnemy? Choose(WeaponController w)
    {
        var camera = Camera.Main;
        var screen = GameLinks.Current.ScreenSize();
        var here = Transform.Position;
        ITargetableEnemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var enemy in allZombies)
        {
            // The cheap test first: only an enemy nearer than the best so far is worth the screen and sight tests.
            var at = enemy.Transform.Position;
            var d = Vector3.Distance(here, at);
            if (d >= bestDistance) continue;
            if (!enemy.AllowShootingWhenOffScreen && !IsOnScreen(camera, screen, at)) continue;
            if (enemy.Health is { IsImmune: true } || !enemy.IsVisibleForDarkMode) continue;
            if (!w.CanFireOverWalls && !InLineOfSight(enemy)) continue;
            best = enemy;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>On screen means strictly inside the viewport; without a camera nothing is on screen.</summary>
    public static bool IsOnScreen(Camera? camera, Vector2 screen, Vector3 world)
    {
        if (camera is null || screen.X <= 0 || screen.Y <= 0) return false;
        var p = camera.WorldToScreenPoint(world, screen.X, screen.Y);
        if (p.Z <= 0) return false;
        var x = p.X / screen.X;
        var y = p.Y / screen.Y;
        return x > 0 && x < 1 && y > 0 && y < 1;
    }

    bool InLineOfSight(ITargetableEnemy enemy)
    {
        var here = Transform.Position;
        var from = here with { Y = here.Y + EyeHeight };
        var e = enemy.Transform.Position;
        var to = new Vector3(e.X, enemy.BulletTargetTransform.Position.Y, e.Z);
        return !CombatPhysics.Current.Blocked(from, to, CombatPhysics.LineOfSightMask);
    }
}

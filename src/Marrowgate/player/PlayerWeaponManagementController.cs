using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using WeaponRecord = Marrowgate.Managers.WeaponInventoryManager.WeaponSave;

namespace Marrowgate.Player;

/// <summary>
/// The weapon belt of a level: four loadout slots and the bonus slot, at most one weapon in hand. Picks the
/// first weapon when the level starts, switches to the strongest ready weapon when the one in hand reloads, puts
/// every weapon away while a weapon blocker is held, and shows the reload ring while every weapon reloads.
/// </summary>
public class PlayerWeaponManagementController : Component
{
    public const int SlotCount = 5;
    public const int BonusSlot = 4;

    public event Action<WeaponController>? WeaponAdded;
    public event Action<WeaponController>? BonusWeaponAdded;
    public event Action<WeaponController?>? CurrentWeaponChanged;

    public readonly WeaponController?[] Weapons = new WeaponController?[SlotCount];

    /// <summary>Where each kind of weapon is held, indexed by its kind; the belt's own object when unset.</summary>
    public Transform?[] MountPoints = new Transform?[Enum.GetValues<ScriptableWeapon.WeaponPosition>().Length];

    readonly List<object> allWeaponEquipBlockers = new();
    int preGameGun;
    int weaponNumberOn;
    int lastActiveWeapon = -1;
    bool isReloadingAllWeapons;
    PlayerController? playerController;
    WeaponController? currentWeapon;
    IWeaponLoadoutSource? loadout;
    ILevelFlow? level;
    WeaponController? pendingEmptyHand;

    public WeaponController? CurrentWeapon
    {
        get => currentWeapon;
        private set
        {
            currentWeapon = value;
            CurrentWeaponChanged?.Invoke(value);
        }
    }

    public bool IsBlocked => allWeaponEquipBlockers.Count > 0;
    public int PreGameGun => preGameGun;
    public int LastActiveWeapon => lastActiveWeapon;
    public bool IsReloadingAllWeapons => isReloadingAllWeapons;

    /// <summary>The reload ring: shown while every weapon reloads, filled 0..1 by the first reload to finish.</summary>
    public bool IsReloadRingShown { get; private set; }
    public float ReloadRingFill { get; private set; }

    /// <summary>Whether a loadout slot is free; the bonus slot is never one.</summary>
    public bool DoesBeltHaveSpace() => weaponNumberOn < BonusSlot;

    protected override void Start()
    {
        level = GameLinks.Current.Level();
        if (level is null)
        {
            Destroy();
            return;
        }
        playerController = GetComponent<PlayerController>();
        level.OnGameStateChanged += OnGameStateChanged;
        OnGameStateChanged(level.CurrentGameState);
        playerController?.PlayerAnimationController?.SetAimDetail(-1);
        Marrowgate.UI.InGameUICanvasController.Current?.AttachToPlayer(this);
        loadout = GameLinks.Current.Loadout();
        if (loadout is null) return;
        SpawnLoadout();
        loadout.OnBonusWeaponChanged += SetBonusWeapon;
        SetBonusWeapon(loadout.BonusWeaponEquipped);
    }

    void SpawnLoadout()
    {
        if (loadout is null) return;
        foreach (var id in loadout.LoadoutInstanceIds)
        {
            if (id == -1) continue;
            if (loadout.TryGetWeaponFromInstanceID(id) is { } save) TrySpawnWeapon(save, false);
        }
    }

    void OnGameStateChanged(GameState state)
    {
        if (state != GameState.InGame || level is null) return;
        lastActiveWeapon = preGameGun;
        for (var i = 0; i < 4; i++)
            if (TrySelectWeapon(Weapons[(preGameGun + i) % SlotCount])) break;
        level.OnGameStateChanged -= OnGameStateChanged;
    }

    /// <summary>
    /// Spawns a saved weapon onto the belt (or as the bonus weapon), held at the kind's mount or at
    /// <paramref name="overrideMount"/> (a previewed skin's hand); false when it cannot.
    /// </summary>
    public bool TrySpawnWeapon(WeaponRecord save, bool isBonus, Transform? overrideMount = null)
    {
        if (!isBonus && weaponNumberOn >= BonusSlot) return false;
        loadout ??= GameLinks.Current.Loadout();
        // An owned weapon whose definition is missing cannot be built; it is left off the belt.
        if (loadout?.GetWeaponFromID(save.WeaponID) is not { WeaponPrefab: { } prefab } definition) return false;
        var kind = (int)definition.Position;
        var mount = overrideMount.IsLive() ? overrideMount!
            : kind >= 0 && kind < MountPoints.Length && MountPoints[kind].IsLive() ? MountPoints[kind]! : Transform;
        var copy = GameObject.Instantiate(prefab, mount);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        if (copy.GetComponent<WeaponController>() is not { } weapon)
        {
            copy.Destroy();
            return false;
        }
        weapon.thisWeapon ??= definition;
        weapon.Initialize(save.WeaponLevel, save.UpgradeLevel, save);
        weapon.SetWeaponSave(save);
        if (TryAddWeaponToBelt(weapon, isBonus)) return true;
        copy.Destroy();
        return false;
    }

    /// <summary>Puts a weapon into the next loadout slot (slots 0 to 3) or the bonus slot.</summary>
    public bool TryAddWeaponToBelt(WeaponController weapon, bool isBonus)
    {
        if (isBonus)
        {
            if (Weapons[BonusSlot] is { } old) Release(old, destroy: true);
            Weapons[BonusSlot] = weapon;
            BonusWeaponAdded?.Invoke(weapon);
        }
        else
        {
            if (weaponNumberOn >= BonusSlot) return false;
            Weapons[weaponNumberOn] = weapon;
            WeaponAdded?.Invoke(weapon);
            weaponNumberOn++;
        }
        weapon.OnReloadDetailChanged += detail => OnReloadDetailChanged(weapon, detail);
        weapon.OnActiveStatusChanged += OnActiveStatusChanged;
        weapon.TrySetEquippedStatus(false);
        return true;
    }

    void SetBonusWeapon(WeaponRecord? save)
    {
        if (save is null) return;
        if (!TrySpawnWeapon(save, true)) return;
        preGameGun = BonusSlot;
        lastActiveWeapon = BonusSlot;
        if (level?.CurrentGameState == GameState.InGame) TrySelectWeapon(Weapons[BonusSlot]);
    }

    /// <summary>Equips a belt weapon; in PreGame it starts the level with that weapon instead.</summary>
    public bool TrySelectWeapon(WeaponController? weapon)
    {
        if (weapon is null || IsBlocked) return false;
        var slot = Array.IndexOf(Weapons, weapon);
        if (level?.CurrentGameState == GameState.PreGame)
        {
            if (slot >= 0) preGameGun = slot;
            level.SetGameState(GameState.InGame);
            return false;
        }
        if (!weapon.TrySetEquippedStatus(true)) return false;
        foreach (var other in Weapons)
            if (other is not null && other != weapon) other.TrySetEquippedStatus(false);
        return true;
    }

    public void AddWeaponBlocker(object owner)
    {
        if (allWeaponEquipBlockers.Contains(owner)) return;
        if (allWeaponEquipBlockers.Count == 0)
            foreach (var weapon in Weapons) weapon?.TrySetEquippedStatus(false);
        allWeaponEquipBlockers.Add(owner);
    }

    public void RemoveWeaponBlocker(object owner)
    {
        if (!allWeaponEquipBlockers.Remove(owner)) return;
        if (allWeaponEquipBlockers.Count > 0 || lastActiveWeapon is < 0 or >= SlotCount) return;
        if (!TrySelectWeapon(Weapons[lastActiveWeapon]))
            for (var i = 0; i < SlotCount; i++)
                if (TrySelectWeapon(Weapons[i])) break;
        playerController?.PlayerTargetingController?.RefreshTargets();
    }

    public void DebugAddBlocker(GameObject owner) => AddWeaponBlocker(owner);

    void OnActiveStatusChanged(WeaponController weapon, bool on)
    {
        if (on)
        {
            CurrentWeapon = weapon;
            lastActiveWeapon = Array.IndexOf(Weapons, weapon);
            return;
        }
        if (weapon != currentWeapon) return;
        // A switch within the frame never announces an empty hand.
        pendingEmptyHand = weapon;
    }

    void OnReloadDetailChanged(WeaponController weapon, ReloadManager.ReloadDetail? detail)
    {
        var started = detail is not null;
        if (started && weapon != currentWeapon) return;

        // Walked by hand: a reload comes with every emptied magazine, and a steady fight allocates nothing.
        WeaponController? soonest = null;
        var allReloading = true;
        foreach (var w in Weapons)
        {
            if (w is null) continue;
            if (!w.IsReloading) { allReloading = false; break; }
            if (soonest is null || w.ReloadDetail!.ReloadTimer < soonest.ReloadDetail!.ReloadTimer) soonest = w;
        }
        if (allReloading && soonest is not null)
        {
            if (!isReloadingAllWeapons)
            {
                IsReloadRingShown = true;
                ringReload = soonest.ReloadDetail;
                FillReloadRing();
            }
            isReloadingAllWeapons = true;
        }
        else isReloadingAllWeapons = false;

        if (IsBlocked || (!started && currentWeapon is not null)) return;
        if (started && weapon == currentWeapon) weapon.TrySetEquippedStatus(false);
        // Strongest first, equal powers in slot order: the strongest not yet tried, again, until one takes.
        var tried = 0;
        for (var round = 0; round < Weapons.Length; round++)
        {
            var best = -1;
            for (var i = 0; i < Weapons.Length; i++)
                if (Weapons[i] is { } w && (tried & (1 << i)) == 0 && (best < 0 || w.CalculatedWeaponPower > Weapons[best]!.CalculatedWeaponPower)) best = i;
            if (best < 0) break;
            tried |= 1 << best;
            if (Weapons[best]!.TrySetEquippedStatus(true)) break;
        }
    }

    // The ring follows the reload that ends first until it ends; a field read each late step rather than a routine
    // started per reload, so emptied magazines allocate nothing.
    ReloadManager.ReloadDetail? ringReload;

    void FillReloadRing()
    {
        if (ringReload is not { } reload) return;
        if (reload.ReloadTimer > 0)
        {
            ReloadRingFill = reload.ReloadTimerMax > 0 ? (float)(1 - reload.ReloadTimer / reload.ReloadTimerMax) : 1f;
            return;
        }
        ReloadRingFill = 1f;
        ringReload = null;
    }

    protected override void LateUpdate()
    {
        FillReloadRing();
        if (pendingEmptyHand is { } putAway)
        {
            pendingEmptyHand = null;
            if (currentWeapon == putAway && !putAway.Active)
            {
                CurrentWeapon = null;
                playerController?.PlayerAnimationController?.SetAimDetail(-1);
            }
        }
        foreach (var weapon in Weapons) weapon?.UpdateBackgroundReload();
    }

    /// <summary>Refills every weapon of the belt.</summary>
    public void ReloadAll()
    {
        foreach (var weapon in Weapons) weapon?.ForceReload();
    }

    /// <summary>Rebuilds the belt from the loadout (the bonus weapon goes too) and equips slot 0.</summary>
    public void ForceResetLoadout()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            if (Weapons[i] is { } weapon) Release(weapon, destroy: true);
            Weapons[i] = null;
        }
        weaponNumberOn = 0;
        Marrowgate.UI.InGameUICanvasController.Current?.ClearWeapons();
        SpawnLoadout();
        TrySelectWeapon(Weapons[0]);
    }

    public virtual void ForceActivateWeapon(int index)
    {
        if (index is >= 0 and < SlotCount && Weapons[index] is { } weapon) weapon.GameObject.SetActive(true);
    }

    void Release(WeaponController weapon, bool destroy)
    {
        weapon.OnActiveStatusChanged -= OnActiveStatusChanged;
        if (destroy) weapon.GameObject.Destroy();
        if (currentWeapon == weapon) CurrentWeapon = null;
    }

    protected override void OnDestroy()
    {
        if (loadout is not null) loadout.OnBonusWeaponChanged -= SetBonusWeapon;
        if (level is not null) level.OnGameStateChanged -= OnGameStateChanged;
        foreach (var weapon in Weapons)
            if (weapon is not null) weapon.OnActiveStatusChanged -= OnActiveStatusChanged;
    }
}

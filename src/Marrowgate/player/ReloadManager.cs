using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Logging;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>The level's running weapon reloads: counts each down every frame and announces its end.</summary>
public sealed partial class ReloadManager : Component
{
    public const string MissingReferenceError =
        "Missing reference on reload update! There is likely a subscriber that was destroyed - this weapon will NOT BE RELOADED!";

    readonly List<ReloadDetail> allReloads = new();

    public static ReloadManager? Instance => SingleInstance.Live<ReloadManager>();

    public IReadOnlyList<ReloadDetail> AllReloads => allReloads;

    /// <summary>One running reload.</summary>
    public sealed class ReloadDetail
    {
        double reloadTimerMax;

        public ReloadDetail(WeaponController? weapon, double reloadTimer) => Restart(weapon, reloadTimer);

        /// <summary>The manager that counts this reload down; it takes the reload back once it is over.</summary>
        internal ReloadManager? Owner;
        /// <summary>Over and kept for the next reload (nothing listens to it any more).</summary>
        internal bool Spare;

        internal void Restart(WeaponController? weapon, double reloadTimer)
        {
            Weapon = weapon;
            ReloadTimer = reloadTimer;
            reloadTimerMax = reloadTimer;
            Spare = false;
        }

        /// <summary>No one listens any more: nobody can tell this reload from a new one.</summary>
        internal bool Unheard => OnReloadTimerChanged is null && OnReloadTimerMaxChanged is null && OnReloadCompleted is null;

        public event Action<double>? OnReloadTimerChanged;
        public event Action<double>? OnReloadTimerMaxChanged;
        public event Action<ReloadDetail>? OnReloadCompleted;

        public WeaponController? Weapon { get; private set; }
        public double ReloadTimer { get; set; }

        public double ReloadTimerMax
        {
            get => reloadTimerMax;
            set
            {
                reloadTimerMax = value;
                OnReloadTimerMaxChanged?.Invoke(value);
            }
        }

        /// <summary>Ends the reload at once.</summary>
        public void EndNow()
        {
            ReloadTimer = 0;
            Tick(0);
        }

        internal void Tick(float deltaTime)
        {
            ReloadTimer -= deltaTime;
            OnReloadTimerChanged?.Invoke(ReloadTimer);
            if (ReloadTimer > 0) return;
            Owner?.allReloads.Remove(this);
            OnReloadCompleted?.Invoke(this);
            Owner?.TakeBack(this);
        }
    }

    protected override void Awake() => SingleInstance.TryRegister(this);

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    public ReloadDetail AddReloadDetail(WeaponController weapon, double reloadTimer)
    {
        ReloadDetail detail;
        if (spares.Count > 0)
        {
            detail = spares.Pop();
            detail.Restart(weapon, reloadTimer);
        }
        else detail = new ReloadDetail(weapon, reloadTimer) { Owner = this };
        allReloads.Add(detail);
        return detail;
    }

    // A reload comes with every emptied magazine: an ended one that nobody listens to is kept for the next, so a
    // steady fight allocates nothing.
    readonly Stack<ReloadDetail> spares = new();

    void TakeBack(ReloadDetail detail)
    {
        if (detail.Spare || !detail.Unheard || allReloads.Contains(detail)) return;
        detail.Spare = true;
        spares.Push(detail);
    }

    /// <summary>Ends every running reload, then refills every weapon of the belt.</summary>
    public void ReloadAll()
    {
        for (var i = allReloads.Count - 1; i >= 0; i--)
        {
            if (i >= allReloads.Count) continue;
            allReloads[i].EndNow();
        }
        PlayerController.Instance?.PlayerWeaponManagementController?.ReloadAll();
    }

    protected override void Update()
    {
        for (var i = allReloads.Count - 1; i >= 0; i--)
        {
            if (i >= allReloads.Count) continue;
            var detail = allReloads[i];
            try { detail.Tick(Time.DeltaTime); }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ObjectDisposedException)
            {
                // Reported once and dropped: retrying a reload whose listener is gone would fail every frame.
                Log.Error(MissingReferenceError);
                allReloads.Remove(detail);
            }
        }
    }
}

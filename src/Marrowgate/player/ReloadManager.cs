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

        public ReloadDetail(WeaponController? weapon, double reloadTimer)
        {
            Weapon = weapon;
            ReloadTimer = reloadTimer;
            reloadTimerMax = reloadTimer;
        }

        public event Action<double>? OnReloadTimerChanged;
        public event Action<double>? OnReloadTimerMaxChanged;
        public event Action<ReloadDetail>? OnReloadCompleted;

        public WeaponController? Weapon { get; }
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
            if (ReloadTimer <= 0) OnReloadCompleted?.Invoke(this);
        }
    }

    protected override void Awake() => SingleInstance.TryRegister(this);

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    public ReloadDetail AddReloadDetail(WeaponController weapon, double reloadTimer)
    {
        var detail = new ReloadDetail(weapon, reloadTimer);
        allReloads.Add(detail);
        detail.OnReloadCompleted += d => allReloads.Remove(d);
        return detail;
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

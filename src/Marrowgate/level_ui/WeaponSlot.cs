using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.UI;

/// <summary>
/// One weapon of the belt on the heads-up display: its picture on the frame of its rarity, evolution stars, the
/// weak marker, an ammunition bar with its count, a reload dial with the seconds left and a highlight while it is
/// in hand. It follows the weapon's own events, so nothing is read per frame. A tap selects the weapon (and starts
/// the level before it has begun).
/// </summary>
public sealed class WeaponSlot : Component
{
    static readonly Color ActiveFrame = new(0.98f, 0.85f, 0.35f);
    static readonly Color IdleFrame = new(0.1f, 0.11f, 0.13f, 0.85f);

    /// <summary>"0.0" to "99.9": a reload's seconds are shown every frame without making a new text each time.</summary>
    static readonly string[] Tenths = Enumerable.Range(0, 1000).Select(i => (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture)).ToArray();
    // A shot changes the number shown: the texts of the counts and shares a magazine can show are made once.
    static readonly string[] Counts = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public int slotIndex;
    public Label? ammoCount;
    public Label? reloadTimer;
    public Image? ammoCountSlider;
    public Image? weaponDisplayImage;
    public Image? reloadSpinDial;
    /// <summary>The slot's frame, lit while the weapon is in hand.</summary>
    public Image? highlight;
    /// <summary>The tile whose picture is the frame of the weapon's rarity.</summary>
    public Image? rarityFrame;
    public GameObject? offParent, onParent, reloadParent, dischargeImage, silverStar, goldStar, weakParent;

    float maxReloadTimer;
    float totalAmmo;
    float currentAmmo;
    WeaponController? currentWeapon;
    ReloadManager.ReloadDetail? currentReload;
    bool isChanneled;
    bool isCharge;
    bool isDischarging;

    public WeaponController? CurrentWeapon => currentWeapon;
    public bool IsOn => currentWeapon is not null;
    public bool IsHighlighted { get; private set; }
    public int RarityShown { get; private set; }
    public float AmmoFill => ammoCountSlider?.FillAmount ?? 0f;
    public string AmmoText => ammoCount?.Text ?? "";
    public string ReloadText => reloadTimer?.Text ?? "";

    /// <summary>The empty look: the weapon's part hidden, the off plate shown.</summary>
    public void ShowOff()
    {
        Leave();
        offParent?.SetActive(true);
        onParent?.SetActive(false);
        reloadParent?.SetActive(false);
    }

    public void AttachToWeapon(WeaponController weapon, int numMerges)
    {
        Leave();
        currentWeapon = weapon;
        weapon.OnCurrentAmmoChanged += CurrentAmmoChanged;
        weapon.OnTotalAmmoChanged += TotalAmmoChanged;
        weapon.OnReloadDetailChanged += ReloadDetailChanged;
        weapon.OnActiveStatusChanged += ActiveStatusChanged;
        isChanneled = weapon.IsChanneled;
        isCharge = weapon.IsChargeWeapon;
        if (isCharge)
        {
            weapon.OnDischarging += DischargingChanged;
            DischargingChanged(weapon.IsDischarging);
        }
        var definition = weapon.thisWeapon;
        if (weaponDisplayImage is not null) weaponDisplayImage.Sprite = definition?.DisplaySprite;
        silverStar?.SetActive(weapon.EvolutionNumber == 1);
        goldStar?.SetActive(weapon.EvolutionNumber == 2);
        weakParent?.SetActive(weapon.IsWeak);
        RarityShown = definition is null ? 0 : (int)definition.GetActualRarity(numMerges);
        if (rarityFrame is not null) rarityFrame.Sprite = SpriteNames.RarityFrame(RarityShown);
        totalAmmo = weapon.TotalAmmo;
        currentAmmo = weapon.CurrentAmmo;
        RefreshBar();
        ReloadDetailChanged(weapon.ReloadDetail);
        ActiveStatusChanged(weapon, weapon.Active);
        offParent?.SetActive(false);
        onParent?.SetActive(true);
        reloadParent?.SetActive(currentReload is not null);
    }

    public void OnPressed()
    {
        if (currentWeapon.IsLive()) PlayerController.Instance?.PlayerWeaponManagementController?.TrySelectWeapon(currentWeapon);
    }

    void CurrentAmmoChanged(int value)
    {
        currentAmmo = value;
        RefreshBar();
    }

    void TotalAmmoChanged(int value)
    {
        totalAmmo = value;
        RefreshBar();
    }

    void DischargingChanged(bool value)
    {
        isDischarging = value;
        dischargeImage?.SetActive(value);
        RefreshBar();
    }

    void ActiveStatusChanged(WeaponController weapon, bool active)
    {
        IsHighlighted = active;
        if (highlight is not null) highlight.Color = active ? ActiveFrame : IdleFrame;
    }

    void RefreshBar()
    {
        // A weapon without a magazine (or one not set up yet) reads as empty instead of a broken number.
        var r = totalAmmo > 0 ? currentAmmo / totalAmmo : 0f;
        if (isCharge && !isDischarging)
        {
            SetBar(1f - r, Percent(1f - r));
            return;
        }
        SetBar(r, isChanneled || isCharge ? Percent(r) : Count(currentAmmo));
    }

    static string Count(float count) =>
        count >= 0 && count < Counts.Length && count == MathF.Floor(count) ? Counts[(int)count] : count.ToString(CultureInfo.InvariantCulture);

    // Rounded to a few places before the ceiling, so single-precision noise (1 - 0.4 = 0.6000001) does not add a point.
    static string Percent(float share)
    {
        var points = Math.Ceiling(Math.Round(share * 100.0, 3));
        return points >= 0 && !double.IsNegative(points) && points < Percents.Length ? Percents[(int)points] : points.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void SetBar(float fill, string text)
    {
        if (ammoCountSlider is not null) ammoCountSlider.FillAmount = Math.Clamp(fill, 0f, 1f);
        if (ammoCount is not null) ammoCount.Text = text;
    }

    void ReloadDetailChanged(ReloadManager.ReloadDetail? detail)
    {
        reloadParent?.SetActive(detail is not null);
        // The handlers are made once: a reload comes with every emptied magazine, and a steady fight allocates nothing.
        var timerChanged = reloadTimerChanged ??= ReloadTimerChanged;
        var timerMaxChanged = reloadTimerMaxChanged ??= ReloadTimerMaxChanged;
        if (currentReload is not null)
        {
            currentReload.OnReloadTimerChanged -= timerChanged;
            currentReload.OnReloadTimerMaxChanged -= timerMaxChanged;
        }
        currentReload = detail;
        if (detail is null) return;
        detail.OnReloadTimerChanged += timerChanged;
        detail.OnReloadTimerMaxChanged += timerMaxChanged;
        maxReloadTimer = (float)detail.ReloadTimerMax;
        ReloadTimerChanged(detail.ReloadTimer);
    }

    public static string SecondsText(double seconds)
    {
        var tenths = Math.Round(seconds * 10, MidpointRounding.AwayFromZero);
        return tenths >= 0 && tenths < Tenths.Length ? Tenths[(int)tenths] : string.Format(CultureInfo.InvariantCulture, "{0:0.0}", seconds);
    }

    Action<double>? reloadTimerChanged, reloadTimerMaxChanged;

    void ReloadTimerMaxChanged(double value) => maxReloadTimer = (float)value;

    void ReloadTimerChanged(double remaining)
    {
        if (reloadTimer is not null) reloadTimer.Text = SecondsText(remaining);
        if (reloadSpinDial is not null) reloadSpinDial.FillAmount = maxReloadTimer > 0 ? Math.Clamp((float)remaining / maxReloadTimer, 0f, 1f) : 0f;
    }

    void Leave()
    {
        ReloadDetailChanged(null);
        if (currentWeapon is { } weapon)
        {
            weapon.OnCurrentAmmoChanged -= CurrentAmmoChanged;
            weapon.OnTotalAmmoChanged -= TotalAmmoChanged;
            weapon.OnReloadDetailChanged -= ReloadDetailChanged;
            weapon.OnActiveStatusChanged -= ActiveStatusChanged;
            weapon.OnDischarging -= DischargingChanged;
        }
        currentWeapon = null;
        isDischarging = false;
    }

    protected override void OnDestroy() => Leave();
}

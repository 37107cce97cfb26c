using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The champion altar: a hub pad that sells one weapon, paid down like a ground spot by skulls flying from the survivor
/// standing on it. Once every line is paid the weapon is revealed and given, and the price starts again from the top,
/// so the altar sells copy after copy. Its progress is its own: one preferences key per price line, written a moment
/// after the last skull left and when the altar goes, with what is still in the air counted as paid (it has already
/// left the purse).
/// </summary>
public sealed partial class UnlockableChampionWeapon : PaydownGroundTrigger
{
    /// <summary>Seconds after a skull leaves until the progress is written, so a stream of skulls writes once.</summary>
    public const float SaveDelay = 0.25f;

    public UnlockableGroundSpotDetail[] AllDetails = [];
    public ScriptableWeapon? weapon;

    public float saveTimer;
    int numberOn;

    /// <summary>Raised with the total still to pay after any line changes.</summary>
    public event Action<int>? OnNumberChanged;

    public int NumberOn
    {
        get => numberOn;
        set => numberOn = value;
    }

    protected override void Awake()
    {
        foreach (var line in AllDetails)
        {
            if (line.DisplayCurrencyImage is not null && line.Currency is not null) line.DisplayCurrencyImage.Sprite = line.Currency.SpriteBlackOutline;
            numberOn += line.NumberRequired;
        }
    }

    protected override void Start()
    {
        base.Start();
        var allPaid = true;
        foreach (var line in AllDetails)
        {
            var n = Prefs.GetInt(line.ID, line.NumberRequired);
            if (n > 0) allPaid = false;
            line.SetNumberOn(n);
            line.OnNumberChanged += LineChanged;
        }
        // The total follows the saved lines from the start, not only from their first change.
        numberOn = Total();
        OnNumberChanged?.Invoke(numberOn);
        if (allPaid) _ = CompleteNow();
    }

    protected override void OnDestroy()
    {
        foreach (var line in AllDetails) line.OnNumberChanged -= LineChanged;
        if (saveTimer <= 0f) return;
        saveTimer = 0f;
        Save();
    }

    public void DeincrementValue(int amount, UnlockableGroundSpotDetail line) => line.SetNumberOn(line.NumberOn - amount);

    /// <summary>What is left to pay on every line, with the skulls in the air counted as paid.</summary>
    public void Save()
    {
        foreach (var line in AllDetails) Prefs.SetInt(line.ID, line.NumberToSave);
    }

    /// <summary>Reveals the weapon, gives it at the level the reveal showed and starts the price again from the top.</summary>
    public async Task CompleteNow()
    {
        await Wait.NextFrame(this);
        if (!IsActiveAndEnabled || weapon is null) return;
        var reveal = UICanvasManager.Instance?.GetCanvasOfType<SpinWheelUnlockCanvasController>();
        var level = reveal?.SpawnWeapon(weapon, false) ?? 1;
        foreach (var line in AllDetails)
        {
            line.SetNumberOn(line.NumberRequired);
            Prefs.SetInt(line.ID, line.NumberRequired);
        }
        anim?.SetBool("PlayerIn", false);
        // The survivor steps off and on again to pay the next copy.
        IsActive = false;
        PlayerInZone = false;
        WeaponInventoryManager.Instance?.AddWeaponAndSave(weapon, level, 0, false, 0, 0, ItemFlowReason.Other);
        Prefs.Save();
        RestartInterval();
    }

    int Total()
    {
        var total = 0;
        foreach (var line in AllDetails) total += line.NumberOn;
        return total;
    }

    void LineChanged(UnlockableGroundSpotDetail line, int number)
    {
        numberOn = Total();
        OnNumberChanged?.Invoke(numberOn);
        if (numberOn <= 0) _ = CompleteNow();
    }

    protected override int LineCount => AllDetails.Length;

    protected override int AmountFor(int line) => Amount(AllDetails[line].NumberOn - AllDetails[line].NumberPaydown, AllDetails[line].Currency?.Value ?? 0);

    protected override ScriptableCurrency? CurrencyOf(int line) => AllDetails[line].Currency;

    protected override void Sent(int line, int amount)
    {
        AllDetails[line].NumberPaydown += amount;
        saveTimer = SaveDelay;
    }

    protected override void Landed(int line, int amount)
    {
        var detail = AllDetails[line];
        detail.NumberPaydown -= amount;
        detail.SetNumberOn(detail.NumberOn - amount);
    }

    /// <summary>
    /// What one skull carries: a fifteenth of what is left (1 to 10) and never more than the whole coins in the purse,
    /// so a part of a coin is never taken. Nothing (0) when nothing is left or the purse holds less than one coin: no
    /// skull of 0 flies.
    /// </summary>
    public static int Amount(int remaining, double balance)
    {
        if (remaining <= 0 || !(balance > 0)) return 0;
        var step = Math.Clamp(remaining / UnlockableGroundSpot.StepDivisor, 1, UnlockableGroundSpot.MaxStep);
        return (int)Math.Min(step, Math.Floor(Math.Min(balance, int.MaxValue)));
    }

    protected override void Update()
    {
        base.Update();
        if (saveTimer <= 0f) return;
        saveTimer -= Time.DeltaTime;
        if (saveTimer <= 0f) Save();
    }
}

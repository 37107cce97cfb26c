using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using Marrowgate.Zombies;

/// <summary>
/// Kills in quick succession build a combo: each kill restarts a three-second window, from 15 kills the counter
/// shows, and when the window runs out the combo pays 5 cash per kill. Long combos drain their window faster. The
/// best combo goes to the level, and the combo-heal armour perk heals once per combo at its threshold.
/// </summary>
public sealed class KillComboController : Component
{
    public const float TotalTime = 3f;
    public const int BaseCombo = 15;
    public const int CashPerKill = 5;

    /// <summary>The combo-heal perk by level: the kills it waits for and the health it gives.</summary>
    static readonly (int Threshold, float Heal)[] ComboHeals = [(0, 0), (20, 25), (20, 50), (15, 50), (10, 50), (10, 75), (10, 100)];

    public Label? killText;
    public Label? bonusXPText;
    /// <summary>The counter, shown while a combo of at least <see cref="BaseCombo"/> runs.</summary>
    public GameObject? counterParent;
    public Image? timerBurnDown;
    /// <summary>How long the counter's exit plays before the next combo may start.</summary>
    public float exitSeconds = 1.2f;

    float remainingTime;
    int currentCombo;
    int backupCombo;
    int lastCheckedCombo;
    bool isExiting;
    float exitLeft;
    ZombieManager? zombies;

    public int CurrentCombo => currentCombo;
    public int BackupCombo => backupCombo;
    public bool IsExiting => isExiting;
    public bool IsCounterShown => counterParent?.ActiveSelf ?? false;
    public float RemainingTime => remainingTime;
    public int LastBonus { get; private set; }

    public static (int Threshold, float Heal) ComboHeal(int perkLevel) =>
        perkLevel >= 0 && perkLevel < ComboHeals.Length ? ComboHeals[perkLevel] : (0, 0f);

    /// <summary>How fast the window drains: 1 up to 30 kills, then up to twice as fast from 90.</summary>
    public static float DrainRate(int combo) => combo <= 30 ? 1f : 1f + MathF.Min((combo - 30) / 60f, 1f);

    protected override void Start()
    {
        zombies = ZombieManager.Instance;
        if (zombies is not null) zombies.OnZombieKilled += Increment;
    }

    protected override void OnDestroy()
    {
        if (zombies is not null) zombies.OnZombieKilled -= Increment;
    }

    public void Increment(TargetableEnemyController? z)
    {
        if (GameLinks.Current.Level()?.CurrentGameState != GameState.InGame) return;
        if (z is { CountTowardsKillstreak: false }) return;
        if (isExiting) backupCombo++;
        else SetValueOn(currentCombo + 1);
    }

    public void SetValueOn(int value)
    {
        currentCombo = value;
        remainingTime = TotalTime;
        killText?.LocalizedText?.Set("n", value);
        if (PlayerController.Instance?.PlayerHealthController is { } health)
        {
            var (threshold, heal) = ComboHeal(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.ComboHeals));
            if (heal > 0 && value >= threshold && lastCheckedCombo < threshold) health.Health += heal;
        }
        lastCheckedCombo = value;
        if (value >= BaseCombo) counterParent?.SetActive(true);
    }

    protected override void Update()
    {
        if (isExiting && (exitLeft -= Time.DeltaTime) <= 0) OnExitAnimationCompleted();
        if (remainingTime <= 0) return;
        remainingTime -= Time.DeltaTime * DrainRate(currentCombo);
        if (timerBurnDown is not null) timerBurnDown.FillAmount = Math.Clamp(remainingTime / TotalTime, 0f, 1f);
        if (remainingTime > 0) return;
        GameManager.PendingHighestMultiplier = Math.Max(GameManager.PendingHighestMultiplier, currentCombo);
        if (currentCombo >= BaseCombo) Pay();
        currentCombo = 0;
        lastCheckedCombo = 0;
    }

    void Pay()
    {
        isExiting = true;
        exitLeft = exitSeconds;
        LastBonus = (int)Math.Round(currentCombo * (double)CashPerKill, MidpointRounding.ToEven);
        bonusXPText?.LocalizedText?.Set("n", LastBonus);
        var from = bonusXPText?.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
        UICanvasManager.Instance?.CurrencyCanvas?.BurstCash(LastBonus, new Vector3(from, 0f), true, "Gameplay", "KillCombo", ResourceFlowReason.Other);
        counterParent?.SetActive(false);
    }

    /// <summary>The counter has left: the kills made meanwhile start the next combo.</summary>
    public void OnExitAnimationCompleted()
    {
        isExiting = false;
        SetValueOn(backupCombo);
        backupCombo = 0;
    }
}

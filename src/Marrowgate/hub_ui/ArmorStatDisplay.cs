/*
 * Initialize binds the line to one stat, subscribes to the equipped loadout and sets the starting
 * number. From then on LoadoutChanged moves just the target and the arrows, while Update carries
 * the shown number toward that target frame by frame and RefreshValue prints it. A line with
 * hasDefaultArmor initializes itself in Start; others are initialized by the panel that creates
 * them.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One total of the armour stat panel: the stat's name and value, counting smoothly toward a new total and tinted
/// green while it rises and red while it falls. Percentages show as the change from the neutral 100.
/// </summary>
public sealed class ArmorStatDisplay : Component
{
    public const float ColorSpeed = 8f;
    public const float CountSpeed = 4f;
    /// <summary>
    /// Units per second added on top of the proportional step, so that the count reaches its target
    /// instead of approaching it forever.
    /// </summary>
    public const float CountCreep = 0.05f;

    public Label? displayName, powerDisplay;
    public Color greenColor = new(0.3f, 0.9f, 0.35f), redColor = new(0.95f, 0.3f, 0.25f);
    public Image? upArrowImage, downArrowImage;
    public bool hasDefaultArmor;
    public ArmorStat.Stat defaultArmorStat;

    bool hasInitialized, isPercent, isChanging, started;
    Color baseColor = Color.White;
    float targetValue, currentValue;
    ArmorLoadout? loadout;

    public ArmorStat.Stat ThisArmorStat { get; private set; }
    public float TargetValue => targetValue;
    public float CurrentValue => currentValue;
    public bool IsChanging => isChanging;

    protected override void Start()
    {
        started = true;
        if (powerDisplay is not null) baseColor = powerDisplay.Color;
        if (hasDefaultArmor) Initialize(defaultArmorStat, true);
    }

    protected override void OnDestroy()
    {
        if (loadout is not null) loadout.OnLoadoutChanged -= LoadoutChanged;
    }

    public void Initialize(ArmorStat.Stat stat, bool isStartUp)
    {
        // A line is bound once; a second call would otherwise subscribe twice and could change its
        // stat.
        if (hasInitialized || ArmorInventoryManager.Instance is not { } inventory) return;
        // When the line is initialized before its Start, the label's untinted colour has to be
        // taken here.
        if (!started && powerDisplay is not null) baseColor = powerDisplay.Color;
        SetArrows(false, false);
        isPercent = ArmorStat.IsStatDisplayedAsPercent.GetValueOrDefault(stat);
        ThisArmorStat = stat;
        if (displayName is not null && WeaponInventoryManager.StatName.TryGetValue(stat, out var name)) displayName.Text = name.GetLocalizedString();
        loadout = inventory.LoadoutEquipped;
        loadout.OnLoadoutChanged += LoadoutChanged;
        // At start-up the number equals its target, so nothing animates. A line added later starts
        // from neutral: a percentage with target 112.5 counts from "+0.0%" to "+12.5%".
        if (isStartUp || hasDefaultArmor) currentValue = targetValue = (float)inventory.GetStatFromType(stat, 100);
        else currentValue = isPercent ? 100f : 0f;
        LoadoutChanged(null);
        RefreshValue();
        hasInitialized = true;
    }

    public void LoadoutChanged(ArmorLoadout? _)
    {
        // Initialize calls this before hasInitialized is set; the loadout it has just stored lets
        // that call through.
        if (ArmorInventoryManager.Instance is not { } inventory || !hasInitialized && loadout is null) return;
        targetValue = (float)inventory.GetStatFromType(ThisArmorStat, 100);
        SetArrows(currentValue < targetValue, currentValue > targetValue);
    }

    void SetArrows(bool up, bool down)
    {
        if (upArrowImage is not null) upArrowImage.Enabled = up;
        if (downArrowImage is not null) downArrowImage.Enabled = down;
    }

    protected override void Update()
    {
        if (!hasInitialized || powerDisplay is null) return;
        var blend = Math.Clamp(ColorSpeed * Time.DeltaTime, 0f, 1f);
        if (currentValue == targetValue)
        {
            if (isChanging)
            {
                SetArrows(false, false);
                isChanging = false;
            }
            powerDisplay.Color = Color.Lerp(powerDisplay.Color, baseColor, blend);
            return;
        }
        // Taken before the step, because on the frame that lands on the target the comparison
        // would be false and a rise would tint red.
        var rising = targetValue > currentValue;
        // From 100 toward 120 with a frame of 0.05 s, a fifth of the gap gives 104, then the creep
        // of 0.0025 gives 104.0025. The clamp stops a long frame from overshooting.
        currentValue += (targetValue - currentValue) * Math.Clamp(CountSpeed * Time.DeltaTime, 0f, 1f);
        var creep = CountCreep * Time.DeltaTime;
        // Once the gap is within the creep the exact target is assigned, which the equality test
        // above relies on to end the count.
        currentValue = MathF.Abs(targetValue - currentValue) <= creep ? targetValue : currentValue + MathF.Sign(targetValue - currentValue) * creep;
        powerDisplay.Color = Color.Lerp(powerDisplay.Color, rising ? greenColor : redColor, blend);
        RefreshValue();
        isChanging = true;
    }

    public void RefreshValue()
    {
        if (powerDisplay is not null) powerDisplay.Text = Format(currentValue, isPercent);
    }

    /// <summary>A percentage as its change from 100 ("+12.5%", "-5.0%"); another value rounded half to even.</summary>
    public static string Format(float value, bool isPercent) =>
        isPercent
            ? (value >= 100f ? "+" : "") + string.Format(CultureInfo.InvariantCulture, "{0:0.0}", value - 100f) + "%"
            : string.Format(CultureInfo.InvariantCulture, "{0}", Math.Round(value, MidpointRounding.ToEven));
}

namespace Marrowgate.Player;

/// <summary>
/// The few facts the survivor reads from the rest of the game (hard mode, armour stats and perks, the level flow,
/// the pointer over the interface, tuning multipliers). Each is a replaceable function with the neutral answer of a
/// fresh game, so the player runs in any scene and tests pick the answers they need.
/// </summary>
public static class GameLinks
{
    /// <summary>Hard mode of the active world.</summary>
    public static Func<bool> HardModeEnabled = () => false;

    /// <summary>An armour stat by its number, given the base value (the base when nothing raises it).</summary>
    public static Func<int, double, double> ArmorStat = (_, baseValue) => baseValue;

    /// <summary>The level (0 = none) of a premium armour perk by its number.</summary>
    public static Func<int, int> PremiumPerkLevel = _ => 0;

    /// <summary>Whether the pointer is over an interface element.</summary>
    public static Func<bool> PointerOverInterface = () => false;

    /// <summary>Remote multiplier of the joystick's sensitivity.</summary>
    public static Func<double> MovementSensitivityMultiplier = () => 1d;

    /// <summary>Remote multiplier of the top speed.</summary>
    public static Func<double> MovementSpeedMultiplier = () => 1d;

    public static void Reset()
    {
        HardModeEnabled = () => false;
        ArmorStat = (_, baseValue) => baseValue;
        PremiumPerkLevel = _ => 0;
        PointerOverInterface = () => false;
        MovementSensitivityMultiplier = () => 1d;
        MovementSpeedMultiplier = () => 1d;
    }
}

using System.Collections.Frozen;

/// <summary>The analytics step number of every step of the opening tutorial, by the step's name.</summary>
public static class TutorialDictionary
{
    public const string FirstZombie = "FirstZombie";
    public const string LeaveLevel = "LeaveLevel";
    public const string KillTwoZombies = "KillTwoZombies";
    public const string OpenChest = "OpenChest";
    public const string LeaveSecondLevel = "LeaveSecondLevel";
    public const string EquipUzi = "EquipUzi";
    public const string SwapWeapon = "SwapWeapon";

    public static readonly FrozenDictionary<string, int> TutorialStepDictionary = new Dictionary<string, int>
    {
        [FirstZombie] = 0,
        [LeaveLevel] = 1,
        [KillTwoZombies] = 2,
        [OpenChest] = 3,
        [LeaveSecondLevel] = 4,
        [EquipUzi] = 5,
        [SwapWeapon] = 6,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Starts the named step in the analytics.</summary>
    public static void Start(string step) => GameAnalyticsEventManager.StartTutorialStep(TutorialStepDictionary[step]);
}

using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's level-start station: a full ring leaves the hub for the next level. The kind of the bonus level that
/// just ended decides where the hub places the survivor when it opens.
/// </summary>
public sealed partial class LevelStartArea : SewerZoneTrigger
{
    /// <summary>Set when a run ends to the kind of the bonus level that just ended.</summary>
    public static GameWorldManager.BonusLevelType LastMissionType { get => HostState<Slots>.Current.LastMissionType; set => HostState<Slots>.Current.LastMissionType = value; }

    sealed class Slots
    {
        public GameWorldManager.BonusLevelType LastMissionType;
    }

    /// <summary>Whether this station starts hard-mode levels.</summary>
    public bool isHardMode;

    /// <summary>While false the station does not start a level.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Fill of the ring, 0 to 1.</summary>
    public float Progress => fillCircle?.Progress ?? 0f;

    bool isLeaving;

    /// <summary>The label of the level this station starts.</summary>
    public string LevelLabel => GameWorldManager.Instance?.GetWorldDisplayString(true, isHardMode) ?? "";

    /// <summary>Starts the level: the hub is left through the boot scene, which then loads the level.</summary>
    public override void TriggerThis()
    {
        if (!IsOpen || isLeaving) return;
        isLeaving = true;
        SewerBuilderWorldManager.Instance?.ReloadGame();
    }
}

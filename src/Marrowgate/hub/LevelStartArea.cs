using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's level-start station. The kind of the bonus level that just ended decides where the hub places
/// the survivor when it opens.
/// </summary>
public sealed class LevelStartArea : Component
{
    /// <summary>Set when a run ends to the kind of the bonus level that just ended.</summary>
    public static GameWorldManager.BonusLevelType LastMissionType { get; set; }

    /// <summary>Whether this station starts hard-mode levels.</summary>
    public bool isHardMode;

    /// <summary>How close the survivor must stand for the station to fill.</summary>
    public float radius = 1.5f;

    /// <summary>Fill of the station: rises by the frame time while the survivor stands on it, falls outside.</summary>
    public float Progress { get; private set; }

    bool started;

    internal static void ResetStatics() => LastMissionType = GameWorldManager.BonusLevelType.None;

    /// <summary>The label of the level this station starts.</summary>
    public string LevelLabel => GameWorldManager.Instance?.GetWorldDisplayString(true, isHardMode) ?? "";

    /// <summary>Starts the level: the hub is left through the boot scene, which then loads the level.</summary>
    public void StartLevel()
    {
        if (started) return;
        started = true;
        SewerBuilderWorldManager.Instance?.ReloadGame();
    }

    protected override void Update()
    {
        if (started) return;
        var inside = PlayerController.Instance is { } player && player.GameObject.Scene == GameObject.Scene
            && Flat(player.Transform.Position - Transform.Position).Length() <= radius;
        Progress = Math.Max(0f, Progress + (inside ? Time.DeltaTime : -Time.DeltaTime));
        if (Progress > 1f) StartLevel();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

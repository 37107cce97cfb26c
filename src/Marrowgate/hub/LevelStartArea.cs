using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's level-start station: a walk-in zone whose ring fills while the survivor stands in it; a full ring
/// leaves the hub for the next level. The kind of the bonus level that just ended decides where the hub places
/// the survivor when it opens.
/// </summary>
public sealed class LevelStartArea : WorldGroundPlayerTrigger
{
    /// <summary>Seconds of standing in the ring that start the level.</summary>
    public const float FillSeconds = 1f;

    /// <summary>Set when a run ends to the kind of the bonus level that just ended.</summary>
    public static GameWorldManager.BonusLevelType LastMissionType { get => HostState<Slots>.Current.LastMissionType; set => HostState<Slots>.Current.LastMissionType = value; }

    sealed class Slots
    {
        public GameWorldManager.BonusLevelType LastMissionType;
    }

    /// <summary>Whether this station starts hard-mode levels.</summary>
    public bool isHardMode;

    /// <summary>The ring's radius; the station's zone is a box around it.</summary>
    public float radius = 1.5f;

    public ChestProgressCircle? progressCircle;

    /// <summary>While false the station does not start a level.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Fill of the ring, 0 to 1.</summary>
    public float Progress { get; private set; }

    bool isLeaving;

    public LevelStartArea()
    {
        doUseTriggerStay = true;
        doTriggerTutorialOnEnter = false;
    }

    /// <summary>The label of the level this station starts.</summary>
    public string LevelLabel => GameWorldManager.Instance?.GetWorldDisplayString(true, isHardMode) ?? "";

    /// <summary>A station placed without its zone or ring gets them from its radius.</summary>
    protected override void Awake()
    {
        if (GetComponent<Collider>() is null)
        {
            var zone = AddComponent<BoxCollider>();
            zone.Size = new Vector3(radius * 2f, 2f, radius * 2f);
            zone.Center = new Vector3(0f, 1f, 0f);
            zone.IsTrigger = true;
        }
        progressCircle ??= ChestProgressCircle.Create(Transform, radius * 2f, new Engine.Rendering.Color(1f, 0.85f, 0.3f));
    }

    /// <summary>Starts the level: the hub is left through the boot scene, which then loads the level.</summary>
    public void TriggerThis()
    {
        if (!IsOpen || isLeaving) return;
        isLeaving = true;
        TriggerTutorialCompleted();
        SewerBuilderWorldManager.Instance?.ReloadGame();
    }

    protected override void PlayerEnterTrigger() { }

    protected override void PlayerInZoneTrigger()
    {
        if (isLeaving) return;
        SetProgress(Progress + Time.DeltaTime / FillSeconds);
        if (Progress >= 1f) TriggerThis();
    }

    protected override void PlayerExitTrigger() => SetProgress(0f);

    void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        if (progressCircle.IsLive()) progressCircle!.SetProgress(Progress);
    }
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The multipliers of the publisher's multi-variant tests: loot rarity, movement speed and joystick sensitivity.
/// Each is 1 until the remote configuration is ready, then follows its variable at every delivery. Kept for
/// the whole game; readers see a new value at their next read.
/// </summary>
public sealed class SplitrunManager : Component
{
    sealed class Slots
    {
        public double RarityMultiplier = 1, MovementSpeedMultiplier = 1, MovementSensitivityMultiplier = 1;
    }

    static Slots State => HostState<Slots>.Current;

    public static SplitrunManager? Instance => SingleInstance.Live<SplitrunManager>();

    /// <summary>From "F_LOOT_FACTOR": the loot rarity roll.</summary>
    public static double RarityMultiplier => State.RarityMultiplier;

    /// <summary>From "F_MOVEMENT_SPEED": the survivor's top speed when it starts.</summary>
    public static double MovementSpeedMultiplier => State.MovementSpeedMultiplier;

    /// <summary>From "F_MOVEMENT_SENSITIVITY": the joystick's magnitude.</summary>
    public static double MovementSensitivityMultiplier => State.MovementSensitivityMultiplier;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (SingleInstance.IsRegistered(this)) Config.OnInitialized += OnConfigReady;
    }

    protected override void OnDestroy()
    {
        Config.OnInitialized -= OnConfigReady;
        if (!SingleInstance.IsRegistered(this)) return;
        Tunevault.LootFactor.Unsubscribe(SetRarity);
        Tunevault.MovementSpeed.Unsubscribe(SetSpeed);
        Tunevault.MovementSensitivity.Unsubscribe(SetSensitivity);
        SingleInstance.Unregister(this);
    }

    void OnConfigReady()
    {
        Config.OnInitialized -= OnConfigReady;
        Tunevault.LootFactor.Subscribe(SetRarity, callImmediately: true);
        Tunevault.MovementSpeed.Subscribe(SetSpeed, callImmediately: true);
        Tunevault.MovementSensitivity.Subscribe(SetSensitivity, callImmediately: true);
    }

    static void SetRarity(double value) => State.RarityMultiplier = value;

    static void SetSpeed(double value) => State.MovementSpeedMultiplier = value;

    static void SetSensitivity(double value) => State.MovementSensitivityMultiplier = value;
}

using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>The player's stored settings, applied when the boot scene's loader is created.</summary>
public static class WorldGameSettingsHandler
{
    sealed class Slots
    {
        public bool SettingsApplied;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>True once the stored settings have been applied in this game.</summary>
    public static bool SettingsApplied { get => State.SettingsApplied; private set => State.SettingsApplied = value; }

    public static void ApplyStoredSettings() => SettingsApplied = true;
}

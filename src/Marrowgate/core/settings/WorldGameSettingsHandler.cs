namespace Marrowgate.Managers;

/// <summary>The player's stored settings, applied when the boot scene's loader is created.</summary>
public static class WorldGameSettingsHandler
{
    /// <summary>True once the stored settings have been applied in this process.</summary>
    public static bool SettingsApplied { get; private set; }

    public static void ApplyStoredSettings() => SettingsApplied = true;

    internal static void ResetStatics() => SettingsApplied = false;
}

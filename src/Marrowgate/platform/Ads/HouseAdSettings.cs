using Marrowgate.Engine.Logging;
using Marrowgate.Managers;

namespace Marrowgate.Platform.Ads;

/// <summary>
/// The local settings of the house ads, read from the remote values (the local remote-values file on a desk):
/// "S_HOUSE_AD_MODE" ("ready", "unavailable", "fail", "silent" or "worker") and "B_DEVELOPER_OPTIONS", which
/// lets the debug operations act. Each is read when used, so a changed value applies at once.
/// </summary>
public static class HouseAdSettings
{
    public const string ModeKey = "S_HOUSE_AD_MODE";
    public const string DeveloperOptionsKey = "B_DEVELOPER_OPTIONS";

    public static HouseAdMode Mode
    {
        get
        {
            var text = Config.TunevaultDatabase.Strings.GetOrCreate(ModeKey, "ready").Value;
            if (Enum.TryParse<HouseAdMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode)) return mode;
            Log.ErrorOnce(ModeKey, $"{HouseAdService.LogTag} Unknown house ad mode \"{text}\"; ads are ready.");
            return HouseAdMode.Ready;
        }
    }

    public static bool DeveloperOptions => Config.TunevaultDatabase.Booleans.GetOrCreate(DeveloperOptionsKey, false).Value;
}

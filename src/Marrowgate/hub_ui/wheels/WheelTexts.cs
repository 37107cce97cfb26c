using Marrowgate.Engine.Localization;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The texts of the wheel screens and the presents, in the "wheels" table of each language.</summary>
public static class WheelTexts
{
    public const string Table = "wheels";

    public static LocalizedString Of(string key) => new(Table, key);
}

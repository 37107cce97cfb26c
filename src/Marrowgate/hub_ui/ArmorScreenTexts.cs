using Marrowgate.Engine.Localization;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The texts of the armour screen, the seller and the item reveal, in the "armourscreen" table of each language.</summary>
public static class ArmorScreenTexts
{
    public const string Table = "armourscreen";

    public static LocalizedString Of(string key) => new(Table, key);

    public static string Text(string key) => Of(key).GetLocalizedString();
}

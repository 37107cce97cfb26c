/*
 * Builds the screen's texts from one localization table, either as a LocalizedString that can
 * still take arguments or as finished text in the current language.
 */
using Marrowgate.Engine.Localization;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The weapon screen's own texts, in the "weaponscreen" table of each language.</summary>
public static class WeaponScreenTexts
{
    public const string Table = "weaponscreen";

    public static LocalizedString Of(string key) => new(Table, key);

    public static string Text(string key) => Of(key).GetLocalizedString();

    public static string Level(int level) => Of("Level").Set("n", level).GetLocalizedString();

    public static string Power(string amount) => Of("Power").Set("n", amount).GetLocalizedString();

    /// <summary>
    /// A threshold of 0 or less means no goal: 3 kills with threshold 10 use both numbers, with
    /// threshold 0 only the 3.
    /// </summary>
    public static string Kills(int kills, int threshold) =>
        threshold > 0 ? Of("KillsOf").Set("n", kills).Set("maxNumber", threshold).GetLocalizedString() : Of("Kills").Set("n", kills).GetLocalizedString();
}

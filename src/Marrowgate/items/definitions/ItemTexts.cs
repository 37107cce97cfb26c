using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>The string table of item names and descriptions; keys are derived from the definitions' identifiers.</summary>
public static class ItemTexts
{
    public const string Table = "items";

    public static LocalizedString Of(string key) => new(Table, key);

    /// <summary>The text in the selected language; empty when there is no such text or no language is loaded.</summary>
    public static string Resolve(LocalizedString? text)
    {
        if (text is null || text.IsEmpty || !Localizer.IsInitialized || !Localizer.Has(text.Table, text.Key)) return "";
        return text.GetLocalizedString();
    }

    /// <summary>The item's name in the current language; its identifier when the text is missing.</summary>
    public static string NameOr(LocalizedString? text, string id) => Resolve(text) is { Length: > 0 } name ? name : id;
}

namespace Marrowgate.Engine.Localization;

/// <summary>Where the locales and their string tables come from: the content folder in the game, memory in tests.</summary>
public interface IStringTableSource
{
    /// <summary>The shipped locales in the order the language picker shows them.</summary>
    IReadOnlyList<Locale> ReadLocales();

    /// <summary>Names of the tables a locale has.</summary>
    IReadOnlyList<string> TableNames(Locale locale);

    /// <summary>The raw text of a table, or null when it does not exist.</summary>
    string? ReadTable(Locale locale, string table);

    /// <summary>Where a table lives, for error messages.</summary>
    string Describe(Locale locale, string table);
}

/*
 * Serves string tables from a dictionary filled through chained AddLocale and AddTable calls; the
 * two are independent, so a table added under a code with no registered locale is stored but its
 * locale is missing from ReadLocales.
 */
namespace Marrowgate.Engine.Localization;

/// <summary>String tables held in memory as raw JSON texts, keyed by locale code and table name.</summary>
public sealed class MemoryStringTableSource : IStringTableSource
{
    readonly List<Locale> locales = new();
    readonly Dictionary<(string Locale, string Table), string> tables = new();

    public MemoryStringTableSource AddLocale(Locale locale)
    {
        locales.Add(locale);
        return this;
    }

    public MemoryStringTableSource AddTable(string locale, string table, string json)
    {
        // Adding the same pair again replaces the earlier text.
        tables[(locale, table)] = json;
        return this;
    }

    public IReadOnlyList<Locale> ReadLocales() => locales;

    public IReadOnlyList<string> TableNames(Locale locale) =>
        tables.Keys.Where(k => k.Locale == locale.Code).Select(k => k.Table).OrderBy(t => t, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Null when no text was added under that exact code and name.
    /// </summary>
    public string? ReadTable(Locale locale, string table) => tables.GetValueOrDefault((locale.Code, table));

    public string Describe(Locale locale, string table) => $"{locale.Code}/{table}.json";
}

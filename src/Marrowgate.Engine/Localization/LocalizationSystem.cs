using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Localization;

/// <summary>
/// The host's languages: the available locales in order, the selected one (kept in the preferences store), and
/// its string tables. A lookup falls back to the default locale's text, then to the key itself; a key missing
/// from the selected locale is logged once. A table that fails to parse is reported with its file and left out,
/// so its keys come from the default locale.
/// </summary>
public sealed class LocalizationSystem : EngineSystem
{
    /// <summary>Preferences key of the selected locale's code.</summary>
    public const string SelectedLocaleKey = "SelectedLocale";
    public const string DefaultLocaleCode = "en";

    readonly Dictionary<(string Locale, string Table), Dictionary<string, string>> tables = new();
    List<Locale> locales = new();
    Locale? selected;

    /// <summary>True once <see cref="Initialize"/> has read the locales and tables.</summary>
    public bool IsInitialized { get; private set; }

    public IReadOnlyList<Locale> AvailableLocales => locales;

    /// <summary>The locale whose texts every lookup returns first (also the fallback); English unless the source lacks it.</summary>
    public Locale? DefaultLocale { get; private set; }

    /// <summary>Raised after the selected locale became a different one (also when initialising selects the first).</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    public Locale? SelectedLocale
    {
        get => selected;
        set
        {
            if (value is null) return;
            var known = Find(value.Code);
            if (known is null)
            {
                Log.Warning($"The locale \"{value.Code}\" is not available; the language stays {selected?.Code ?? "unset"}.");
                return;
            }
            Select(known, store: true);
        }
    }

    /// <summary>Position of the selected locale among the available ones, −1 when none is selected.</summary>
    public int SelectedIndex => selected is null ? -1 : locales.IndexOf(selected);

    /// <summary>
    /// Reads the locales and all their tables, then selects the stored locale, else the one matching
    /// <paramref name="systemLanguage"/> (a two-letter code; the machine's language when null), else the default.
    /// Calling it again reloads everything and keeps the selection where it can.
    /// </summary>
    public void Initialize(IStringTableSource source, string? systemLanguage = null)
    {
        tables.Clear();
        locales = source.ReadLocales().Where(l => IsSafeName(l.Code)).DistinctBy(l => l.Code).ToList();
        DefaultLocale = Find(DefaultLocaleCode) ?? locales.FirstOrDefault();
        var names = locales.ToDictionary(l => l.Code, l => source.TableNames(l).Where(IsSafeName).ToArray());
        foreach (var locale in locales)
            foreach (var table in names[locale.Code])
                LoadTable(source, locale, table);
        ReportMissingTables(source, names);

        IsInitialized = true;
        var stored = Host.Prefs.GetString(SelectedLocaleKey, "");
        var language = systemLanguage ?? System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        var choice = Find(stored) ?? (selected is null ? null : Find(selected.Code)) ?? Find(language) ?? DefaultLocale;
        if (choice is null)
        {
            Log.Error("No locale is available; every text shows its key.");
            return;
        }
        Select(choice, store: false);
    }

    /// <summary>The text of a key in the selected locale, with its variables filled in.</summary>
    public string Get(string table, string key, IReadOnlyDictionary<string, object?>? named = null, IReadOnlyList<object?>? positional = null)
    {
        var text = Lookup(table, key);
        return named is null && positional is null ? text : TextFormat.Format(text, named, positional);
    }

    /// <summary>Whether the selected locale or the default one has the key.</summary>
    public bool Has(string table, string key) =>
        (selected is not null && TryRaw(selected, table, key, out _)) || (DefaultLocale is not null && TryRaw(DefaultLocale, table, key, out _));

    public Locale? Find(string code) => locales.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    string Lookup(string table, string key)
    {
        if (!IsInitialized) return key;
        if (selected is not null && TryRaw(selected, table, key, out var text)) return text;
        Log.WarningOnce($"loc:{selected?.Code}:{table}:{key}",
            $"The text \"{key}\" is missing from the string table \"{table}\" of locale \"{selected?.Code}\".");
        if (DefaultLocale is not null && DefaultLocale != selected && TryRaw(DefaultLocale, table, key, out text)) return text;
        return key;
    }

    bool TryRaw(Locale locale, string table, string key, out string text)
    {
        text = "";
        return tables.TryGetValue((locale.Code, table), out var entries) && entries.TryGetValue(key, out text!);
    }

    void Select(Locale locale, bool store)
    {
        if (store) Host.Prefs.SetString(SelectedLocaleKey, locale.Code);
        if (selected == locale) return;
        selected = locale;
        if (SelectedLocaleChanged is null) return;
        // One failing listener must not leave the other texts in the old language.
        foreach (var listener in SelectedLocaleChanged.GetInvocationList())
        {
            try { ((Action<Locale>)listener)(locale); }
            catch (Exception e) { Log.Error($"A locale change listener failed: {e}"); }
        }
    }

    /// <summary>A table the default language has but another lacks leaves that language showing the default's texts.</summary>
    void ReportMissingTables(IStringTableSource source, Dictionary<string, string[]> names)
    {
        if (DefaultLocale is not { } fallback) return;
        foreach (var locale in locales)
        {
            if (locale == fallback || names[locale.Code].Length == 0) continue;
            foreach (var table in names[fallback.Code].Except(names[locale.Code]))
                Log.Error($"The string table {source.Describe(locale, table)} is missing; its texts fall back to {fallback.Code}.");
        }
    }

    void LoadTable(IStringTableSource source, Locale locale, string table)
    {
        var where = source.Describe(locale, table);
        try
        {
            var text = source.ReadTable(locale, table);
            if (text is null) return;
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the table is not a JSON object of key to text");
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) entries[entry.Name] = entry.Value.GetString()!;
                else Log.Error($"The string table {where} has a value for \"{entry.Name}\" that is not a text; it is skipped.");
            }
            tables[(locale.Code, table)] = entries;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The string table {where} could not be read and falls back to {DefaultLocale?.Code ?? "its keys"}: {e.Message}");
        }
    }

    /// <summary>Locale codes and table names become path parts, so only plain names are accepted.</summary>
    internal static bool IsSafeName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/*
 * Forwards static calls to the LocalizationSystem of whichever host is current, looked up again on
 * each call, so languages and texts belong to the host and not to this class. One of the
 * Initialize overloads has to run before lookups, since until then Get returns the key itself.
 */
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Localization;

/// <summary>The current host's languages and texts, for game code.</summary>
public static class Localizer
{
    static LocalizationSystem System => GameHost.Current.GetSystem<LocalizationSystem>();

    /// <summary>
    /// Can be asked before a host or its localization system exists; both cases give false.
    /// </summary>
    public static bool IsInitialized => GameHost.CurrentOrNull?.FindSystem<LocalizationSystem>()?.IsInitialized ?? false;
    public static IReadOnlyList<Locale> AvailableLocales => System.AvailableLocales;
    public static Locale? DefaultLocale => System.DefaultLocale;
    public static int SelectedIndex => System.SelectedIndex;

    public static Locale? SelectedLocale
    {
        get => System.SelectedLocale;
        set => System.SelectedLocale = value;
    }

    /// <summary>
    /// Handlers attach to the system current at that moment, so unsubscribe while the same host is
    /// current.
    /// </summary>
    public static event Action<Locale>? SelectedLocaleChanged
    {
        add => System.SelectedLocaleChanged += value;
        remove => System.SelectedLocaleChanged -= value;
    }

    /// <summary>Where the shipped string tables live: content/localization beside the program.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "localization");

    /// <summary>Loads the shipped string tables.</summary>
    public static void InitializeFromContent() => Initialize(ContentFolder);

    /// <summary>Loads the tables of a content folder (&lt;root&gt;/&lt;locale&gt;/&lt;table&gt;.json).</summary>
    public static void Initialize(string root, string? systemLanguage = null) =>
        System.Initialize(new FolderStringTableSource(root), systemLanguage);

    public static void Initialize(IStringTableSource source, string? systemLanguage = null) => System.Initialize(source, systemLanguage);

    /// <summary>
    /// Without variables the text comes back as stored, not passed through TextFormat.
    /// </summary>
    public static string Get(string table, string key) => System.Get(table, key);

    public static string Get(string table, string key, IReadOnlyDictionary<string, object?> named) => System.Get(table, key, named);

    /// <summary>
    /// A Dictionary&lt;string, object?&gt; binds to the named overload above, but a
    /// Dictionary&lt;string, string&gt; does not convert to it and lands here as a single
    /// positional value.
    /// </summary>
    public static string Get(string table, string key, params object?[] positional) => System.Get(table, key, null, positional);

    public static bool Has(string table, string key) => System.Has(table, key);

    public static Locale? Find(string code) => System.Find(code);
}

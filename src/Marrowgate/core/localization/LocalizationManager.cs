using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Localization;

/// <summary>
/// Notices a change of the selected language and announces it with the language's position among the available
/// ones; keeps the font table the labels' font swaps read. Kept for the whole game.
/// </summary>
public sealed class LocalizationManager : Component
{
    /// <summary>The interface's own font, the base of labels authored without a font.</summary>
    public const string InterfaceFont = "DejaVuSans";

    sealed class Slots
    {
        public FontCompare[] AllComparers = Array.Empty<FontCompare>();
        public int LastSelected = -1;
        public Action<int>? OnLocaleChanged;
    }

    static Slots State => HostState<Slots>.Current;

    public static LocalizationManager? Instance => SingleInstance.Live<LocalizationManager>();

    /// <summary>The font table in use.</summary>
    public static FontCompare[] AllComparers => State.AllComparers;

    /// <summary>Position of the selected locale among the available ones at the last refresh that found it; −1 before.</summary>
    public static int LastSelected => State.LastSelected;

    /// <summary>Raised after a refresh that found a change, with the new position (−1 for a locale that is not available).</summary>
    public static event Action<int>? OnLocaleChanged { add => State.OnLocaleChanged += value; remove => State.OnLocaleChanged -= value; }

    public FontCompare[] allComparers = Array.Empty<FontCompare>();
    public string englishIdentifier = LocalizationSystem.DefaultLocaleCode;
    string lastUsedLocalization = "";

    protected override void Awake()
    {
        State.AllComparers = allComparers;
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        Localizer.SelectedLocaleChanged += OnSystemLocaleChanged;
        RefreshNow();
    }

    protected override void OnDestroy()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        if (GameHost.CurrentOrNull is not null) Localizer.SelectedLocaleChanged -= OnSystemLocaleChanged;
        SingleInstance.Unregister(this);
    }

    void OnSystemLocaleChanged(Locale _) => RefreshNow();

    /// <summary>Announces the selected locale when it differs from the one applied at the last refresh.</summary>
    public void RefreshNow()
    {
        if (!Localizer.IsInitialized) return;
        var selected = Localizer.SelectedLocale;
        var code = selected?.Code ?? "";
        if (code == englishIdentifier && lastUsedLocalization == englishIdentifier) return;
        var locales = Localizer.AvailableLocales;
        var position = -1;
        for (var i = 0; i < locales.Count; i++)
        {
            if (locales[i].Code != code) continue;
            if (lastUsedLocalization == code) return;
            lastUsedLocalization = code;
            State.LastSelected = i;
            position = i;
            break;
        }
        State.OnLocaleChanged?.Invoke(position);
    }
}

/*
 * Tests lookup, locale selection and change events on tables held in memory. Most tests build a
 * source, hand it to Initialize through Localizer or the LocalizationSystem itself, and then read
 * texts, events, stored preferences and logs. Both entrances lead to the same state of the test's
 * host. A stored choice has to be in Host.Prefs before Initialize, because the first selection is
 * made there. A lookup goes from the selected locale to English and then to the key itself.
 */
using Marrowgate.Engine.Localization;

namespace Marrowgate.Engine.Tests.Localization;

public sealed class LocalizationTests : HostTest
{
    /// <summary>
    /// Returns a new source per call, so a test may add tables without touching another's. The key
    /// "only_en" is missing from the German table to force the fallback.
    /// </summary>
    static MemoryStringTableSource TwoLocales() => new MemoryStringTableSource()
        .AddLocale(new Locale("en", "English"))
        .AddLocale(new Locale("de", "Deutsch", "NotoSans"))
        .AddTable("en", "ui", """{ "play": "Play", "coins": "{n} coins", "only_en": "Only English" }""")
        .AddTable("de", "ui", """{ "play": "Spielen", "coins": "{n} Münzen" }""");

    /// <summary>
    /// Within this class the simple name System means this property, not the namespace.
    /// </summary>
    LocalizationSystem System => Host.GetSystem<LocalizationSystem>();

    [Fact]
    public void LookupUsesTheSelectedLocaleThenEnglishThenTheKeyLoggingEachMissOnce()
    {
        // The stored "de" has to win over the "en" passed to Initialize below.
        Host.Prefs.SetString(LocalizationSystem.SelectedLocaleKey, "de");
        Host.Invoke(() =>
        {
            Localizer.Initialize(TwoLocales(), "en");
            Assert.Equal("Spielen", Localizer.Get("ui", "play"));
            Assert.Equal("7 Münzen", Localizer.Get("ui", "coins", new Dictionary<string, object?> { ["n"] = 7 }));
            Assert.Equal("Only English", Localizer.Get("ui", "only_en"));
            Assert.Equal("no_such_key", Localizer.Get("ui", "no_such_key"));
            // Asked a second time so that the single warning expected below proves that a repeated
            // miss is not logged again.
            Assert.Equal("no_such_key", Localizer.Get("ui", "no_such_key"));
            Assert.Equal("play", Localizer.Get("no_table", "play"));
        });
        Assert.Single(Host.Logs.Warnings, w => w.Contains("\"no_such_key\""));
        // A text found through the English fallback still counts as a miss of the German table and
        // is logged.
        Assert.Single(Host.Logs.Warnings, w => w.Contains("\"only_en\""));
    }

    [Fact]
    public void BeforeInitialisingTheFlagIsDownAndKeysShowWithoutLogging()
    {
        Host.Invoke(() =>
        {
            Assert.False(Localizer.IsInitialized);
            Assert.Equal("play", Localizer.Get("ui", "play"));
            Localizer.Initialize(TwoLocales(), "en");
            Assert.True(Localizer.IsInitialized);
        });
        Assert.Empty(Host.Logs.Warnings);
    }

    [Fact]
    public void TheChangeEventFiresOnlyOnARealChangeAndTheChoiceIsStored()
    {
        var seen = new List<string>();
        System.SelectedLocaleChanged += l => seen.Add(l.Code);
        // With nothing stored and "fr" not on offer, English is selected, and that first selection
        // raises the event once.
        Host.Invoke(() => System.Initialize(TwoLocales(), "fr"));
        Assert.Equal(["en"], seen);
        Assert.Equal(0, System.SelectedIndex);

        // This Locale has no font. The selection is matched by code and replaced by the registered
        // one, which is why the font read below is "NotoSans".
        System.SelectedLocale = new Locale("de", "Deutsch");
        System.SelectedLocale = System.Find("de");
        // An unknown code leaves the selection as it is and logs a warning instead of raising the
        // event.
        System.SelectedLocale = new Locale("xx", "Nowhere");
        Assert.Equal(["en", "de"], seen);
        Assert.Equal(1, System.SelectedIndex);
        Assert.Equal("NotoSans", System.SelectedLocale!.Font);
        Assert.Equal("de", Host.Prefs.GetString(LocalizationSystem.SelectedLocaleKey));
        Assert.Contains(Host.Logs.Warnings, w => w.Contains("\"xx\""));

        // A failing listener does not keep the others in the old language.
        System.SelectedLocaleChanged += _ => throw new InvalidOperationException("listener broke");
        System.SelectedLocaleChanged += l => seen.Add("late " + l.Code);
        System.SelectedLocale = System.Find("en");
        Assert.Equal(["en", "de", "en", "late en"], seen);
        Assert.Contains(Host.Logs.Errors, e => e.Contains("listener broke"));
        // Goes back to German so that the stored choice differs from the "en" given to the reload;
        // otherwise the reload could not show which of them wins.
        System.SelectedLocale = System.Find("de");
        seen.Clear();

        // A reload keeps the stored choice and raises nothing new.
        Host.Invoke(() => System.Initialize(TwoLocales(), "en"));
        Assert.Empty(seen);
        Assert.Equal("de", System.SelectedLocale!.Code);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("", "de")]
    [InlineData("fr", "en")]
    public void TheFirstSelectionIsTheStoredLocaleElseTheMachineLanguageElseEnglish(string stored, string expected)
    {
        if (stored.Length > 0) Host.Prefs.SetString(LocalizationSystem.SelectedLocaleKey, stored);
        // The second argument plays the machine language. It is "en" when a choice is stored and
        // "de" when none is, so the first two rows reach German by different ways.
        Host.Invoke(() => System.Initialize(TwoLocales(), stored.Length > 0 ? "en" : "de"));
        Assert.Equal(expected, System.SelectedLocale!.Code);
    }

    [Fact]
    public void ABrokenTableIsReportedWithItsFileAndEnglishFillsIn()
    {
        // The text breaks off inside its second key. The whole table is dropped, even the valid
        // "play" before the break, so the lookup below gives the English "Play".
        var source = TwoLocales().AddTable("de", "ui", """{ "play": "Spielen", """ + "\"unterminated");
        Host.Prefs.SetString(LocalizationSystem.SelectedLocaleKey, "de");
        Host.Invoke(() => System.Initialize(source, "en"));
        Assert.Equal("Play", System.Get("ui", "play"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains("de/ui.json"));
    }

    [Fact]
    public void NonTextValuesAreSkippedAndTheRestOfTheTableKept()
    {
        // The number 3 is not turned into text: key "a" is reported and then answers with its own
        // name.
        var source = new MemoryStringTableSource().AddLocale(new Locale("en", "English"))
            .AddTable("en", "ui", """{ "a": 3, "b": "Bee" }""");
        Host.Invoke(() => System.Initialize(source, "en"));
        Assert.Equal("Bee", System.Get("ui", "b"));
        Assert.Equal("a", System.Get("ui", "a"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains("\"a\""));
    }

    [Fact]
    public void LocalizedStringsFollowTheLocaleAndTheirArguments()
    {
        var text = new LocalizedString("ui", "coins").Set("n", 3);
        var changes = 0;
        text.Changed += () => changes++;
        Host.Invoke(() =>
        {
            Localizer.Initialize(TwoLocales(), "en");
            Assert.Equal("3 coins", text.GetLocalizedString());
            text.Set("n", 3);
            text.Set("n", 12);
            Localizer.SelectedLocale = Localizer.Find("de");
            Assert.Equal("12 Münzen", text.GetLocalizedString());
        });
        // One event is expected for the whole run after subscribing, which covers initialising,
        // setting n to 3 again, setting it to 12 and switching to German.
        Assert.Equal(1, changes);
    }
}

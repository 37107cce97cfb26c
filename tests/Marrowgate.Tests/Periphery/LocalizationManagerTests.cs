/*
 * Runs the language manager, the label fonts and the language picker over English, French and
 * German tables held in memory. Start sets up the Localizer, listens for announcements and then
 * creates the manager, so it comes first in each test. Labels and pickers are built afterwards by
 * Labelled and Picker and given frames to settle. Languages are named by their position in Codes,
 * and the raised list keeps the announced positions in order.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Localization;

namespace Marrowgate.Tests.Periphery;

/// <summary>The language manager's announcements, the labels' font swaps and the picker, over three languages.</summary>
[Collection("Game")]
public sealed class LocalizationManagerTests : IDisposable
{
    readonly MemoryPrefsStore store = new();
    readonly GameHost host;
    readonly List<int> raised = new();

    public LocalizationManagerTests() => host = new GameHost(store);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order is part of the tests: 0 is English, 1 French and 2 German in the announcements,
    /// the picker and the expected values.
    /// </summary>
    static readonly string[] Codes = ["en", "fr", "de"];

    /// <summary>
    /// Each entry ties a font name to one font per language, so "Body" becomes "Body-fr" in French.
    /// A name without an entry, such as "Unlisted", keeps its font.
    /// </summary>
    static readonly FontCompare[] Fonts =
    [
        new("Body", Codes.Select(c => new FontReference(c, "Body-" + c)).ToArray()),
        new("Title", Codes.Select(c => new FontReference(c, "Title-" + c)).ToArray()),
    ];

    LocalizationManager Start(string language)
    {
        LocalizationManager manager = null!;
        host.Invoke(() =>
        {
            var source = new MemoryStringTableSource();
            // Every language gets the same single key k with its own text, so a label's text tells
            // which table it was read from.
            foreach (var code in Codes) source.AddLocale(new Locale(code, code.ToUpperInvariant())).AddTable(code, "t", $"{{\"k\": \"text-{code}\"}}");
            Localizer.Initialize(source, language);
            // Subscribed before the manager is created; later, the announcement made at its start
            // would be missed.
            LocalizationManager.OnLocaleChanged += raised.Add;
            var go = GameObject.CreateTemplate("LocalizationManager");
            // The fonts go on the template and the live manager is made from it, so it has them
            // from the moment it starts.
            go.AddComponent<LocalizationManager>().allComparers = Fonts;
            manager = GameObject.Instantiate(go).GetComponent<LocalizationManager>()!;
        });
        return manager;
    }

    [Fact]
    public void TheFirstEnglishStartIsAnnouncedOnceAndLaterRefreshesNot()
    {
        var manager = Start("en");
        // English is announced too, although it is position 0; the refreshes below find the same
        // language and stay quiet.
        Assert.Equal([0], raised);
        host.Invoke(manager.RefreshNow);
        host.Invoke(manager.RefreshNow);
        Assert.Equal([0], raised);
        host.Invoke(() => Assert.Equal(0, LocalizationManager.LastSelected));
    }

    [Fact]
    public void FrenchToGermanAnnouncesGermanAndSwapsEveryLabelsFont()
    {
        Start("fr");
        Label body = null!, title = null!, plain = null!, off = null!;
        host.Invoke(() =>
        {
            body = Labelled("Body", translate: true);
            title = Labelled("Title", translate: true);
            plain = Labelled("Unlisted", translate: true);
            // Its font has an entry, but translation is switched off, so it must keep "Body" in
            // every language.
            off = Labelled("Body", translate: false);
        });
        host.Run(2, 1f / 60f);
        Assert.Equal(("Body-fr", "Title-fr", "Unlisted", "Body"), (body.Font, title.Font, plain.Font, off.Font));

        // No frame runs after this call, so the announcement and the swaps must happen within it.
        // The listed labels already carry French font names at this point and still have to reach
        // the German ones.
        host.Invoke(() => LocaleSelection.LocaleSelected(2));
        Assert.Equal([1, 2], raised);
        Assert.Equal(("Body-de", "Title-de", "Unlisted", "Body"), (body.Font, title.Font, plain.Font, off.Font));
        Assert.Equal("text-de", body.Text);
        // The choice is stored as a language code and not as a position.
        Assert.Equal("de", store.GetString(LocalizationSystem.SelectedLocaleKey));
    }

    static Label Labelled(string font, bool translate)
    {
        var go = new GameObject("Label " + font);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Label>();
        label.Font = font;
        label.LocalizedText = new LocalizedString("t", "k");
        go.AddComponent<FontAssetLocalizer>().DoTranslateThis = translate;
        return label;
    }

    /// <summary>The picker's steps from the applied language: the positions shown and whether the applied-mark shows.</summary>
    public static TheoryData<string, string, int, bool> Steps() => new()
    {
        { "de", "R", 0, false },
        { "en", "L", 2, false },
        { "en", "LLL", 0, true },
        { "fr", "RL", 1, true },
        { "en", "RRRR", 1, false },
    };

    /// <summary>
    /// Tracing the rows: German and one right goes from 2 round to 0. English and three lefts goes
    /// 0, 2, 1, 0, back to the applied language, so the mark shows. English and four rights goes 0,
    /// 1, 2, 0, 1 and ends unmarked. Browsing alone never changes what is applied.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void ThePickerWrapsBothWays(string language, string presses, int shown, bool marked)
    {
        Start(language);
        var (picker, names, mark) = Picker();
        host.Invoke(() =>
        {
            foreach (var press in presses)
                if (press == 'R') picker.OnRightButtonPressed();
                else picker.OnLeftButtonPressed();
        });
        Assert.Equal(shown, picker.selectedLocale);
        // Compares all three names at once, so the shown one must be active and the other two
        // hidden.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), names.Select(n => n.ActiveSelf));
        Assert.Equal(marked, mark.ActiveSelf);
    }

    [Fact]
    public void ConfirmingAppliesTheShownLanguageAndConfirmingTheAppliedOneDoesNothing()
    {
        Start("en");
        var (picker, _, mark) = Picker();
        // The picker opens on the applied language, so this confirm has nothing to change and
        // raises no announcement.
        host.Invoke(picker.OnConfirmButtonPressed);
        Assert.Equal([0], raised);
        host.Invoke(() =>
        {
            picker.OnRightButtonPressed();
            picker.OnConfirmButtonPressed();
        });
        Assert.Equal([0, 1], raised);
        // French is now both shown and applied, so the mark returns without another press.
        Assert.True(mark.ActiveSelf);
        host.Invoke(() => Assert.Equal("fr", Localizer.SelectedLocale!.Code));
        host.Invoke(picker.OnConfirmButtonPressed);
        Assert.Equal([0, 1], raised);
    }

    (LocaleSelection Picker, GameObject[] Names, GameObject Mark) Picker()
    {
        LocaleSelection picker = null!;
        host.Invoke(() =>
        {
            var go = new GameObject("Picker");
            // Kept inactive until its name objects and mark are assigned, so the picker does not
            // wake with those fields empty.
            go.SetActive(false);
            picker = go.AddComponent<LocaleSelection>();
            picker.allLocalizedObjects = Codes.Select(c => new GameObject(c, go.Transform)).ToArray();
            picker.confirmButtonObject = new GameObject("Mark", go.Transform);
            go.SetActive(true);
        });
        // One frame passes before the picker is used, giving it the chance to start on the applied
        // language.
        host.Run(1, 1f / 60f);
        return (picker, picker.allLocalizedObjects, picker.confirmButtonObject!);
    }
}

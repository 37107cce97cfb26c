/*
 * Checks that the shipped languages are complete. The first test reads the localization folder
 * beside the test binaries and compares table keys and fonts across the locales; the second starts
 * the game and reads the names in the language picker.
 */
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.Localization;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Periphery;

/// <summary>The shipped languages: every table in each, a font for each, and a name in the picker for each.</summary>
[Collection("Game")]
public sealed class ShippedLanguagesTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "localization");

    [Fact]
    public void EveryLanguageHasEveryKeyOfEveryTableAndItsFont()
    {
        var locales = new FolderStringTableSource(Folder).ReadLocales();
        Assert.Equal(["en", "de", "ko"], locales.Select(l => l.Code));
        // The English folder decides which tables are compared; a language that lacks one of them
        // fails when its file is read.
        foreach (var table in Directory.GetFiles(Path.Combine(Folder, "en"), "*.json"))
        {
            var english = Keys(table);
            foreach (var locale in locales)
                Assert.Equal(english, Keys(Path.Combine(Folder, locale.Code, Path.GetFileName(table))));
        }
        var fonts = FontTable.Load(Folder, locales);
        Assert.All(fonts, f => Assert.Equal(locales.Select(l => l.Code), f.AllAssets.Select(a => a.LocaleID)));
        // Index 2 is Korean, because the assets follow the order of the locales, as the line above
        // has checked.
        Assert.Equal("NotoSansKR", fonts.Single(f => f.BaseFontAsset == LocalizationManager.InterfaceFont).AllAssets[2].Asset);
    }

    /// <summary>
    /// Takes the top-level names only; the sorted set makes the comparison independent of their
    /// order in the file.
    /// </summary>
    static SortedSet<string> Keys(string path) =>
        new(System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateObject().Select(p => p.Name), StringComparer.Ordinal);

    [Fact]
    public void TheSettingsOverlaysPickerHasADisplayObjectForEveryLanguage()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntil(() => ConstantCanvas.Instance is not null));
        var (names, codes) = game.Get(() =>
        {
            // Inactive objects are searched too, so the picker is found while the overlay is
            // closed.
            var picker = ConstantCanvas.Instance!.GameObject.GetComponentInChildren<LocaleSelection>(includeInactive: true)!;
            return (picker.allLocalizedObjects.Select(o => o.GetComponent<Label>()!.Text).ToList(), Localizer.AvailableLocales.Select(l => l.Name).ToList());
        });
        // Despite its name, codes holds the locales' display names. The lists are compared in
        // order, so the picker must follow AvailableLocales.
        Assert.Equal(codes, names);
        Assert.Equal(["English", "Deutsch", "한국어"], names);
    }
}

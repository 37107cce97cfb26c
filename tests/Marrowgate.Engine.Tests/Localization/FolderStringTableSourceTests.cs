/*
 * Runs localization against real files in a temporary folder, laid out as one subfolder per locale
 * with one JSON file per table. Each test writes its files first and then has Localizer.Initialize
 * or FolderStringTableSource read them, since the locales are taken from what is on disk at that
 * moment. Problems are expected in the host's error log with the path concerned, while lookups go
 * on with the default locale or the key.
 */
using Marrowgate.Engine.Localization;

namespace Marrowgate.Engine.Tests.Localization;

public sealed class FolderStringTableSourceTests : HostTest
{
    /// <summary>
    /// A new name per test keeps runs apart. The folder itself appears with the first Write, so a
    /// test that writes nothing has a missing folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "mg-loc-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Deleting a folder that was not created would throw, and one test leaves it so.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        base.Dispose();
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void ReadsLocaleFoldersAndTheirTables()
    {
        Write("en/ui.json", """{ "play": "Play" }""");
        Write("en/timers.json", """{ "s": "s" }""");
        Write("de/ui.json", """{ "play": "Spielen" }""");
        // The space makes this folder name no locale code, so it must not turn up among the
        // available locales.
        Write("bad name/ui.json", """{ "play": "?" }""");

        Host.Invoke(() => Localizer.Initialize(root, "de"));
        Assert.Equal(["en", "de"], Localizer.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", Localizer.DefaultLocale!.Code);
        Assert.Equal("Spielen", Host.GetSystem<LocalizationSystem>().Get("ui", "play"));
        Assert.Equal("s", Host.GetSystem<LocalizationSystem>().Get("timers", "s"));
    }

    [Fact]
    public void TheLocaleListSetsOrderNamesAndFonts()
    {
        // The entry "../x" is refused with an error naming the list, and the entries around it are
        // kept in list order.
        Write("locales.json", """[ { "code": "en", "name": "English" }, { "code": "../x" }, { "code": "ja", "name": "日本語", "font": "NotoSansJP" } ]""");
        Write("en/ui.json", "{}");
        Write("ja/ui.json", "{}");

        var locales = new FolderStringTableSource(root).ReadLocales();
        Assert.Equal([new Locale("en", "English"), new Locale("ja", "日本語", "NotoSansJP")], locales);
        Assert.Contains(Host.Logs.Errors, e => e.Contains("locales.json"));
    }

    [Fact]
    public void AMissingFolderHasNoLocales()
    {
        // Initialising still completes without a single locale, so a lookup answers with its key
        // instead of failing.
        Host.Invoke(() => Localizer.Initialize(root, "en"));
        Assert.True(Localizer.IsInitialized);
        Assert.Empty(Localizer.AvailableLocales);
        Assert.Equal("play", Localizer.Get("ui", "play"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains("No locale"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains($"The text folder {root} is missing"));
    }

    [Fact]
    public void AMissingLanguageFolderOrTableIsReportedByItsPathAndFallsBackToTheDefault()
    {
        // Two gaps are set up: "fr" is listed without a folder, and "de" has no timers table
        // although "en" has one.
        Write("locales.json", """[ { "code": "en" }, { "code": "de" }, { "code": "fr" } ]""");
        Write("en/ui.json", """{ "play": "Play" }""");
        Write("en/timers.json", """{ "s": "s" }""");
        Write("de/ui.json", """{ "play": "Spielen" }""");

        Host.Invoke(() => Localizer.Initialize(root, "de"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains($"The language folder {Path.Combine(root, "fr")} is missing"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains($"The string table {Path.Combine(root, "de", "timers.json")} is missing; its texts fall back to en."));
        Assert.Equal("s", Host.GetSystem<LocalizationSystem>().Get("timers", "s"));
        Assert.Equal("Spielen", Host.GetSystem<LocalizationSystem>().Get("ui", "play"));
    }
}

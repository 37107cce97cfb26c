/*
 * Checks that settings written to a folder survive reopening, ignore the current culture, and cope
 * with leftover, corrupt or blocked files. A test writes through one FilePrefsStore, calls Save,
 * then opens a second store on the same folder, so the values it asserts come from disk and not
 * from memory. Tests that read logged errors create a GameHost before the failing step, because
 * they look for the message in that host's log.
 */
using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;

namespace Marrowgate.Engine.Tests.Prefs;

public sealed class FilePrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a fresh Guid gives each test its own folder.
    /// Only the path is made here, which is why Dispose checks that the folder exists before
    /// deleting it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "mg-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveAReopenWithTheirKinds()
    {
        var store = new FilePrefsStore(folder);
        store.SetInt("DoneTutorial", 1);
        store.SetFloat("SFXLevel", 0.3f);
        store.SetString("Cash", "1234.5");
        store.Save();

        var again = new FilePrefsStore(folder);
        Assert.Equal(1, again.GetInt("DoneTutorial"));
        Assert.Equal(0.3f, again.GetFloat("SFXLevel"));
        Assert.Equal("1234.5", again.GetString("Cash"));
        // A key read as another kind gives the default.
        Assert.Equal(7, again.GetInt("Cash", 7));
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Fact]
    public void FloatsAreWrittenTheSameUnderAnyLocale()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 0.75 as 0,75, which would not read back as 0.75 under the
            // invariant culture set before the reopen.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = new FilePrefsStore(folder);
            store.SetFloat("MusicLevel", 0.75f);
            store.Save();
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(0.75f, new FilePrefsStore(folder).GetFloat("MusicLevel"));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void ALeftoverTemporaryFileNeverReplacesTheLastGoodSave()
    {
        var store = new FilePrefsStore(folder);
        store.SetInt("Level", 5);
        store.Save();
        // A crash between writing the temporary file and the rename leaves half a file behind.
        File.WriteAllText(store.FilePath + ".tmp", "{\"entries\": {\"Level\": {\"i\": 9");

        var again = new FilePrefsStore(folder);
        Assert.Equal(5, again.GetInt("Level"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void ACorruptFileIsKeptAsideAndTheGameStartsWithDefaults()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FilePrefsStore.FileName), "not json at all");
        // Made before the store, since the read error is logged while the store opens.
        using var host = new GameHost();

        var store = new FilePrefsStore(folder);
        Assert.Empty(store.Keys);
        Assert.Single(Directory.GetFiles(folder, "prefs.unreadable-*.json"));
        Assert.Contains(host.Logs.Errors, e => e.Contains("could not be read"));

        store.SetInt("Fresh", 1);
        store.Save();
        Assert.Equal(1, new FilePrefsStore(folder).GetInt("Fresh"));
    }

    [Fact]
    public void AFailingSaveIsReportedOncePerCauseAndAgainAfterItHasWorked()
    {
        using var host = new GameHost();
        var store = new FilePrefsStore(folder);
        store.SetInt("Kills", 1);
        // A directory at the save path blocks the file from being put there, and its child keeps
        // that directory from being empty.
        Directory.CreateDirectory(Path.Combine(store.FilePath, "inside"));

        for (var i = 0; i < 3; i++) store.Save();
        Assert.Single(host.Logs.Errors);
        // A failed save must leave the store dirty, so that the later Save still has the change to
        // write.
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        Directory.Delete(store.FilePath, recursive: true);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, new FilePrefsStore(folder).GetInt("Kills"));

        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        store.SetInt("Kills", 2);
        store.Save();
        // One error comes from the three failures in a row and one from the failure after the
        // successful save.
        Assert.Equal(2, host.Logs.Errors.Count(e => e.Contains("could not be written")));
    }

    [Fact]
    public void HostSavesAChangedStoreOnQuit()
    {
        var store = new FilePrefsStore(folder);
        using (var host = new GameHost(store) { AutoSaveInterval = 0 })
        {
            // Nothing here calls Save, so the value found on disk must have been written by the
            // host.
            Engine.Prefs.Prefs.SetInt("Kills", 3);
            host.Quit();
        }
        Assert.Equal(3, new FilePrefsStore(folder).GetInt("Kills"));
    }
}

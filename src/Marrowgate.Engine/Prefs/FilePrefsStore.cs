using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Prefs;

/// <summary>
/// The store kept in one JSON file. Every write goes to a temporary file that is flushed to disk and renamed over
/// the old file, and the folder is synced, so neither a crash nor a power cut leaves half a save. Opening never
/// throws: a bad entry costs that entry, a file that cannot be read at all is moved aside and the store starts
/// empty; either way the file as it was is kept under a name no later copy takes, and the log names it.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>A real save is a few hundred kilobytes; far more is damage, and reading it would cost the memory.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    const string AsidePrefix = "prefs.unreadable-";

    readonly HashSet<string> reportedSaveFailures = new();
    int asideCount;
    // The file as it was opened, kept until a copy of it is set aside because some of it turned out damaged.
    byte[]? loadedBytes;

    public FilePrefsStore(string folder)
    {
        Folder = folder;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save folder {folder} could not be made: {e.Message}");
        }
        Load();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    string TempPath => FilePath + ".tmp";

    void Load()
    {
        // A temporary file left by a crash mid-write is never the good copy: the rename is the commit point.
        if (File.Exists(TempPath)) TryDelete(TempPath);
        switch (SaveFileSystem.KindOf(FilePath))
        {
            case SavePathKind.Missing: return;
            case SavePathKind.Folder: SetAside("it is a folder"); return;
            case SavePathKind.Other: SetAside("it is not a regular file"); return;
        }
        byte[]? bytes;
        try { bytes = ReadBounded(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        if (bytes is null)
        {
            SetAside($"it is larger than {MaxFileBytes} bytes");
            return;
        }
        SaveFileParser.Result read;
        try { read = SaveFileParser.Parse(bytes); }
        catch (FormatException e)
        {
            SetAside(e.Message);
            return;
        }
        Replace(read.Values);
        loadedBytes = bytes;
        if (read.Problems.Count == 0) return;
        foreach (var problem in read.Problems) Log.Error($"A save entry was left out: {problem}.");
        KeepDamagedCopy();
        // The next save writes the good entries back without the bad ones, so the damage is reported once.
        IsDirty = true;
    }

    /// <summary>Sets a copy of the file as it was opened aside, once, when some of its values turned out damaged.</summary>
    public override void KeepDamagedCopy()
    {
        if (loadedBytes is not { } bytes) return;
        loadedBytes = null;
        // Damage the game does not write over is found again at every start; one copy of it is enough.
        if (FindCopyOf(bytes) is { } kept)
        {
            Log.Error($"The save file as it was opened is already kept aside as {kept}.");
            return;
        }
        var aside = NextAsidePath();
        try
        {
            using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None)) stream.Write(bytes);
            Log.Error($"The save file as it was opened is kept aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file as it was opened could not be kept aside as {aside}: {e.Message}");
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <see cref="MaxFileBytes"/>.</summary>
    static byte[]? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    void SetAside(string reason)
    {
        var aside = NextAsidePath();
        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside, overwrite: false);
            Log.Error($"The save file could not be read and was kept aside as {aside}: {reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file could not be read ({reason}) and could not be kept aside as {aside}: {e.Message}");
        }
    }

    string? FindCopyOf(byte[] bytes)
    {
        try
        {
            return Directory.EnumerateFiles(Folder, AsidePrefix + "*")
                .FirstOrDefault(path => new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>A name no copy holds yet: the time to the millisecond and a counter for copies within it.</summary>
    string NextAsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path;
        do path = Path.Combine(Folder, $"{AsidePrefix}{stamp}-{++asideCount}.json");
        while (SaveFileSystem.IsTaken(path));
        return path;
    }

    /// <summary>Writes the store; a failure is logged once per cause and the game goes on with the store unsaved.</summary>
    public override void Save()
    {
        var text = Serialize(Snapshot());
        try { Write(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            var cause = e.GetType().FullName + ":" + e.HResult.ToString(CultureInfo.InvariantCulture);
            if (reportedSaveFailures.Add(cause)) Log.Error($"The save file {FilePath} could not be written: {e.Message}");
            return;
        }
        reportedSaveFailures.Clear();
        base.Save();
    }

    static string Serialize(Dictionary<string, PrefValue> values)
    {
        var entries = new JsonObject();
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            entries[key] = v.Kind switch
            {
                PrefKind.Int => new JsonObject { ["i"] = v.Int },
                // Floats as round-trip invariant text: no locale can change them and no precision is lost.
                PrefKind.Float => new JsonObject { ["f"] = v.Float.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["s"] = v.Text },
            };
        }
        return new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    void Write(string text)
    {
        Directory.CreateDirectory(Folder);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        SaveFileSystem.SyncFolder(Folder);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

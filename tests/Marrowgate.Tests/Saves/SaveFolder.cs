using Marrowgate.Engine.Prefs;

namespace Marrowgate.Tests.Saves;

/// <summary>A save folder of its own under the temporary folder, removed with everything in it.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mg-save-" + Guid.NewGuid().ToString("N"));

    public SaveFolder() => Directory.CreateDirectory(Path);

    /// <summary>Where the save file lives.</summary>
    public string File => System.IO.Path.Combine(Path, FilePrefsStore.FileName);

    /// <summary>Every copy the store set aside.</summary>
    public string[] Aside => Directory.GetFileSystemEntries(Path, "prefs.unreadable-*");

    public void Dispose()
    {
        foreach (var entry in Directory.GetFileSystemEntries(Path))
            if (new FileInfo(entry).LinkTarget is null && Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else System.IO.File.Delete(entry);
        Directory.Delete(Path);
    }
}

using Marrowgate.Engine.Logging;

namespace Marrowgate.Utility;

/// <summary>The data files of a content folder, read once at load.</summary>
public static class ContentFiles
{
    /// <summary>Every *.json file of a folder in name order, with its text; a file that cannot be read is logged and left out.</summary>
    public static List<(string File, string Json)> ReadJsonFolder(string folder, string what)
    {
        var texts = new List<(string, string)>();
        if (!Directory.Exists(folder)) return texts;
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try { texts.Add((Path.GetFileName(path), File.ReadAllText(path))); }
            catch (IOException e) { Log.Error($"{what} {path} could not be read: {e.Message}"); }
        }
        return texts;
    }

    /// <summary>
    /// The text of one data file; none when it cannot be read, logged as "<paramref name="what"/> PATH could not be
    /// read: REASON; <paramref name="otherwise"/>." so the caller goes on with what it does without the file.
    /// </summary>
    public static string? ReadText(string path, string what, string otherwise)
    {
        try { return File.ReadAllText(path); }
        catch (IOException e)
        {
            Log.Error($"{what} {path} could not be read: {e.Message}; {otherwise}.");
            return null;
        }
    }
}

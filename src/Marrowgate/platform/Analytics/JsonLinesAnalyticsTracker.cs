using System.Text;
using Marrowgate.Engine.Logging;

/// <summary>
/// Appends each record as one JSON line to a file in the save folder. A file that cannot be written is reported
/// once and its records are dropped: analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsTracker : IAnalyticsTracker, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    StreamWriter? writer;
    bool failed;

    public JsonLinesAnalyticsTracker(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    public void Track(AnalyticsRecord record)
    {
        if (failed) return;
        try
        {
            writer ??= Open();
            writer.WriteLine(AnalyticsJson.Line(record));
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Error($"Analytics events could not be written to {FilePath}: {e.Message}");
            Dispose();
        }
    }

    StreamWriter Open()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    public void Dispose()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }
}

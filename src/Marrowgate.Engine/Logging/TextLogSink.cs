namespace Marrowgate.Engine.Logging;

/// <summary>Writes log lines to a text writer (the console or a log file), one line each.</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    readonly TextWriter writer;
    readonly bool ownsWriter;
    readonly object gate = new();

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
    }

    /// <summary>Appends to a file, creating its folder.</summary>
    public static TextLogSink ToFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        return new TextLogSink(stream, ownsWriter: true);
    }

    public void Write(in LogEntry entry)
    {
        var line = $"{DateTime.UtcNow:O} [{entry.Level}] (frame {entry.Frame}) {entry.Message}";
        lock (gate) writer.WriteLine(line);
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}

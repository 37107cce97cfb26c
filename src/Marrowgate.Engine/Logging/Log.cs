namespace Marrowgate.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>Receives every log line; the console, the log file and tests are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Game code writes its fixed texts here; nothing is ever shown to the player.
/// Bound to the current host so a test reads exactly what its own game logged.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs <paramref name="message"/> the first time this key is seen by the current log.</summary>
    public static void ErrorOnce(string key, string message)
    {
        var book = Loop.GameHost.CurrentOrNull?.Logs;
        if (book is null || book.MarkOnce(key)) Error(message);
    }

    public static void WarningOnce(string key, string message)
    {
        var book = Loop.GameHost.CurrentOrNull?.Logs;
        if (book is null || book.MarkOnce(key)) Warning(message);
    }

    static void Write(LogLevel level, string message)
    {
        var host = Loop.GameHost.CurrentOrNull;
        if (host is null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        host.Logs.Write(new LogEntry(level, message, host.Clock.FrameCount));
    }
}

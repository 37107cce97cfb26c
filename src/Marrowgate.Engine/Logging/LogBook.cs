namespace Marrowgate.Engine.Logging;

/// <summary>A host's log: fans entries out to its sinks and keeps them in memory for tests and the debug view.</summary>
public sealed class LogBook
{
    // Replaced, never changed, when a sink is added: a write reads it outside the lock without copying it.
    ILogSink[] sinks = [];
    readonly List<LogEntry> entries = new();
    readonly HashSet<string> onceKeys = new();
    readonly object gate = new();

    /// <summary>Most entries kept in memory; older ones are dropped so a long session cannot grow without end.</summary>
    public int Capacity { get; set; } = 10_000;

    public void AddSink(ILogSink sink) { lock (gate) sinks = [.. sinks, sink]; }

    public void Write(in LogEntry entry)
    {
        ILogSink[] targets;
        lock (gate)
        {
            entries.Add(entry);
            if (entries.Count > Capacity) entries.RemoveRange(0, entries.Count - Capacity);
            targets = sinks;
        }
        foreach (var sink in targets) sink.Write(entry);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return entries.ToArray(); } }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Clear() { lock (gate) entries.Clear(); }

    /// <summary>True the first time a key is marked.</summary>
    internal bool MarkOnce(string key) { lock (gate) return onceKeys.Add(key); }
}

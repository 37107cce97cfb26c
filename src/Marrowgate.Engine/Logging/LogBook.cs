namespace Marrowgate.Engine.Logging;

/// <summary>A host's log: fans entries out to its sinks and keeps them in memory for tests and the debug view.</summary>
public sealed class LogBook
{
    // Replaced, never changed, when a sink is added: a write reads it outside the lock without copying it.
    ILogSink[] sinks = [];
    // The kept entries as a ring of Capacity slots, made whole on the first write: a fight logs a line with every
    // shot's vibration, and the ring takes it without growing or shifting.
    LogEntry[] ring = [];
    int first, count;
    int capacity = 10_000;
    readonly HashSet<string> onceKeys = new();
    readonly object gate = new();

    /// <summary>Most entries kept in memory; older ones are dropped so a long session cannot grow without end.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            lock (gate)
            {
                var kept = Ordered();
                capacity = Math.Max(0, value);
                ring = [];
                first = count = 0;
                for (var i = Math.Max(0, kept.Length - capacity); i < kept.Length; i++) Keep(kept[i]);
            }
        }
    }

    public void AddSink(ILogSink sink) { lock (gate) sinks = [.. sinks, sink]; }

    public void Write(in LogEntry entry)
    {
        ILogSink[] targets;
        lock (gate)
        {
            Keep(entry);
            targets = sinks;
        }
        foreach (var sink in targets) sink.Write(entry);
    }

    void Keep(in LogEntry entry)
    {
        if (capacity == 0) return;
        if (ring.Length != capacity) ring = new LogEntry[capacity];
        if (count < capacity) ring[(first + count++) % capacity] = entry;
        else
        {
            ring[first] = entry;
            first = (first + 1) % capacity;
        }
    }

    LogEntry[] Ordered()
    {
        var copy = new LogEntry[count];
        for (var i = 0; i < count; i++) copy[i] = ring[(first + i) % ring.Length];
        return copy;
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return Ordered(); } }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            first = count = 0;
        }
    }

    /// <summary>True the first time a key is marked.</summary>
    internal bool MarkOnce(string key) { lock (gate) return onceKeys.Add(key); }
}

/// <summary>Keeps every record in memory, in order; the tracker of tests and of a game without a save folder.</summary>
public sealed class MemoryAnalyticsTracker : IAnalyticsTracker
{
    readonly List<AnalyticsRecord> records = new();

    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Track(AnalyticsRecord record) => records.Add(record);

    /// <summary>The records of one event name, in order.</summary>
    public IReadOnlyList<AnalyticsRecord> Named(string name) => records.FindAll(r => r.Name == name);

    public void Clear() => records.Clear();
}

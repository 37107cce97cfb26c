/// <summary>One analytics event as the tracker receives it: a name, the wall-clock instant and named values in order.</summary>
public sealed class AnalyticsRecord
{
    readonly List<KeyValuePair<string, object?>> fields = new();

    public AnalyticsRecord(string name, DateTime utc)
    {
        Name = name;
        Utc = utc;
    }

    public string Name { get; }
    public DateTime Utc { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Fields => fields;

    public AnalyticsRecord With(string key, object? value)
    {
        fields.Add(new(key, value));
        return this;
    }

    public bool Has(string key) => fields.Exists(f => f.Key == key);

    /// <summary>The value of a field; null when absent or empty.</summary>
    public object? this[string key] => fields.Find(f => f.Key == key).Value;

    public override string ToString() => AnalyticsJson.Line(this);
}

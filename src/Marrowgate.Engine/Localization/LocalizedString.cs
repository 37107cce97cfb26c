namespace Marrowgate.Engine.Localization;

/// <summary>
/// A reference to a text of a string table with the values of its variables. Labels bound to one show its text
/// in the selected locale and refresh when the locale changes or an argument is set.
/// </summary>
public sealed class LocalizedString
{
    readonly Dictionary<string, object?> arguments = new(StringComparer.Ordinal);

    public LocalizedString(string table, string key)
    {
        Table = table;
        Key = key;
    }

    public string Table { get; }
    public string Key { get; }

    public bool IsEmpty => Key.Length == 0;

    public IReadOnlyDictionary<string, object?> Arguments => arguments;

    /// <summary>Raised when an argument changes, so bound labels refresh.</summary>
    public event Action? Changed;

    /// <summary>Sets the value of a "{name}" variable.</summary>
    public LocalizedString Set(string name, object? value)
    {
        if (arguments.TryGetValue(name, out var old) && Equals(old, value)) return this;
        arguments[name] = value;
        Changed?.Invoke();
        return this;
    }

    /// <summary>The text in the current host's selected locale.</summary>
    public string GetLocalizedString() => IsEmpty ? "" : Localizer.Get(Table, Key, arguments);

    public override string ToString() => $"{Table}/{Key}";
}

/*
 * Keeps the cells apart by value type, so the same key in two collections names two independent
 * cells.
 */
namespace Marrowgate.Managers;

/// <summary>The remote variables, one collection per type.</summary>
public sealed class TunevaultDatabase
{
    public TunevaultCollection<bool> Booleans { get; } = new();
    public TunevaultCollection<int> Ints { get; } = new();
    public TunevaultCollection<double> Doubles { get; } = new();
    public TunevaultCollection<string> Strings { get; } = new();
}

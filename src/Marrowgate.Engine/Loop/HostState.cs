namespace Marrowgate.Engine.Loop;

/// <summary>
/// The running game's own copy of a piece of state: one <typeparamref name="T"/> per <see cref="GameHost"/>,
/// made on first use and gone with the host. A manager's instance slot, a subsystem's link record or a catalogue
/// read from the content folder lives here instead of in a static field, so a new host is a fresh game by
/// construction and nothing needs resetting between games.
/// </summary>
/// <example>
/// <code>
/// sealed class Slots { public float CachedWinRate = -1f; public bool DidFailPayout; }
/// static Slots State => HostState&lt;Slots&gt;.Current;
/// public static bool DidFailPayout { get => State.DidFailPayout; set => State.DidFailPayout = value; }
/// </code>
/// </example>
public static class HostState<T> where T : class, new()
{
    /// <summary>The current host's <typeparamref name="T"/>, made on first use.</summary>
    public static T Current => GameHost.Current.GetState<T>();

    /// <summary>The current host's <typeparamref name="T"/> when there is a host and it made one already; else null.</summary>
    public static T? Existing => GameHost.CurrentOrNull?.FindState<T>();
}

/// <summary>
/// The number of a state type in every host's state table. Numbers are handed out once per process and never
/// change, so the mapping is the same for every host; the table itself belongs to the host.
/// </summary>
static class HostStateSlot
{
    // Per process: slot numbers must agree across hosts; the values live in each host's own table.
    static int count;

    internal static int Next() => Interlocked.Increment(ref count) - 1;
}

static class HostStateSlot<T>
{
    internal static readonly int Index = HostStateSlot.Next();
}

using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// The remote configuration: the variable database, whether the delivered values have been applied, and the
/// readiness event. A handler subscribed after readiness runs at once and is not kept; one handler is kept only once.
/// </summary>
public static class Config
{
    sealed class Remote
    {
        public readonly List<Action> Handlers = new();
        public readonly TunevaultDatabase Database = new();
        public bool Initialized;
    }

    static Remote State => HostState<Remote>.Current;

    // The running game's handlers, under the name the code below reads them by.
    static List<Action> handlers => State.Handlers;

    public static TunevaultDatabase TunevaultDatabase => State.Database;

    public static bool Initialized { get => State.Initialized; private set => State.Initialized = value; }

    public static event Action OnInitialized
    {
        add
        {
            if (Initialized) { value(); return; }
            if (!handlers.Contains(value)) handlers.Add(value);
        }
        remove => handlers.Remove(value);
    }

    /// <summary>Called by the configuration service once its values are in the database; later calls do nothing.</summary>
    public static void MarkInitialized()
    {
        if (Initialized) return;
        Initialized = true;
        var ready = handlers.ToArray();
        handlers.Clear();
        foreach (var handler in ready) handler();
    }
}

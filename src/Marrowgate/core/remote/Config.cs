namespace Marrowgate.Managers;

/// <summary>
/// The remote configuration: the variable database, whether the delivered values have been applied, and the
/// readiness event. A handler subscribed after readiness runs at once and is not kept; one handler is kept only once.
/// </summary>
public static class Config
{
    static readonly List<Action> handlers = new();

    public static TunevaultDatabase TunevaultDatabase { get; private set; } = new();

    public static bool Initialized { get; private set; }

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

    internal static void Reset()
    {
        handlers.Clear();
        Initialized = false;
        TunevaultDatabase = new TunevaultDatabase();
    }
}

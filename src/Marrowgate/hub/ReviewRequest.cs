using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The store-review request of the hub. There is no store here: the stand-in only writes the request to the log; a
/// platform with a store replaces <see cref="Request"/>.
/// </summary>
public sealed class ReviewRequest
{
    public static ReviewRequest Current => HostState<ReviewRequest>.Current;

    public Action Request = () => Log.Info("Store review requested; this build has no store, so nothing is shown.");
}

using Marrowgate.Engine.Loop;

namespace Marrowgate.Platform.Network;

/// <summary>
/// Whether the device can reach the internet. The desktop host has no radio to ask, so it counts as online; a
/// test or the debug panel may switch it off to see the offline look of the ad buttons.
/// </summary>
public sealed class DeviceReachability
{
    public static DeviceReachability Current => HostState<DeviceReachability>.Current;

    public bool IsOnline = true;
}

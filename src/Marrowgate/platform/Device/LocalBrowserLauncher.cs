using System.ComponentModel;
using System.Diagnostics;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Platform;

/// <summary>
/// Opens an address with the desktop's opener (xdg-open). The address goes to it as one argument and no shell
/// is involved, so nothing in it can become a command.
/// </summary>
public sealed class LocalBrowserLauncher : IBrowserLauncher
{
    public const string Opener = "xdg-open";

    /// <summary>How the opener is started for an address: the program and its one argument, without a shell.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    public bool Open(Uri address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"The browser could not be started for {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

namespace Marrowgate.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IBrowserLauncher
{
    /// <summary>Hands the address to the browser; false when it could not be started.</summary>
    bool Open(Uri address);
}

namespace Marrowgate.Platform;

/// <summary>
/// The service that delivers remote variable values into <see cref="Managers.Config"/>. Once it has applied
/// what it has, it marks the configuration initialised; until then every variable reads as its default.
/// </summary>
public interface IRemoteConfiguration
{
    /// <summary>Fetches and applies the remote values, then raises the configuration's initialised event.</summary>
    void Start();
}

namespace Marrowgate.Desktop;

/// <summary>Where saves and the log file live: the XDG data directory unless the command line names a folder.</summary>
public static class SaveFolder
{
    public const string AppFolderName = "marrowgate";

    /// <summary>
    /// The absolute save folder, or null when none can be found (no override, no XDG_DATA_HOME and no home).
    /// A relative XDG_DATA_HOME is ignored, as the XDG rules ask, so saves never land in the working directory.
    /// </summary>
    public static string? Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) return null;
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}

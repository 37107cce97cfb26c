using System.Reflection;

namespace Marrowgate.Managers;

/// <summary>The running build's version text, as stored under "FirstBuild" at the first launch.</summary>
public static class ApplicationVersion
{
    public static string Text { get; } = Read();

    static string Read()
    {
        var assembly = typeof(ApplicationVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // The build appends "+<commit>" to the informational version; players never see it.
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

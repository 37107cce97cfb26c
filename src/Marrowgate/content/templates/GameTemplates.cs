using Marrowgate.Engine.Core;

namespace Marrowgate.Content;

/// <summary>
/// The object templates shared by every scene (the survivor, the managers), made once per process by the game's
/// start-up and instantiated by the scenes.
/// </summary>
public static class GameTemplates
{
    /// <summary>The survivor; scenes place it at their spawn point.</summary>
    public static GameObject? Player { get; set; }

    internal static void ResetStatics() => Player = null;
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Content;

/// <summary>
/// The object templates shared by every scene (the survivor, the managers), made once per game by the game's
/// start-up and instantiated by the scenes.
/// </summary>
public static class GameTemplates
{
    sealed class Slots
    {
        public GameObject? Player;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>The survivor; scenes place it at their spawn point.</summary>
    public static GameObject? Player { get => State.Player; set => State.Player = value; }
}

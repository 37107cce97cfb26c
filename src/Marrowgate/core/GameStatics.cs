using Marrowgate.Meta;
using Marrowgate.UI;

namespace Marrowgate.Managers;

/// <summary>
/// The one place that knows every static of the game. Tests that boot the game call <see cref="ResetAll"/>
/// so each starts as a fresh process would. Every type that keeps process-wide state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
    }
}

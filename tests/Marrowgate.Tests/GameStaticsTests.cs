/*
 * Passes when the static reset runs with no host started here.
 */
using Marrowgate.Managers;

namespace Marrowgate.Tests;

[Collection("Game")]
public class GameStaticsTests
{
    [Fact]
    public void ResetAllRunsWithoutAHost() => GameStatics.ResetAll();
}

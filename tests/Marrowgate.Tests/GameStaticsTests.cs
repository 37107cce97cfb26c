using Marrowgate.Managers;

namespace Marrowgate.Tests;

public class GameStaticsTests
{
    [Fact]
    public void ResetAllRunsWithoutAHost() => GameStatics.ResetAll();
}

/*
 * Runs the manager on an empty store with no worlds assigned, to show that it then loads the
 * shipped worlds and starts in the tutorial with English texts.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Worlds;

[Collection("Game")]
public sealed class ShippedWorldsTests : IDisposable
{
    readonly MemoryPrefsStore store = new();
    readonly GameHost host;

    /// <summary>
    /// The host comes first, then the shipped string tables, which the display texts are read from.
    /// </summary>
    public ShippedWorldsTests()
    {
        host = new GameHost(store);
        Localizer.Initialize(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en");
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void AManagerWithoutWorldsGivenReadsTheShippedOnesAndStartsInTheTutorial()
    {
        var manager = new GameObject("GameWorldManager").AddComponent<GameWorldManager>();
        // One frame lets the new component run its start before it is inspected.
        host.Step(1f / 60f);

        Assert.Empty(host.Logs.Errors);
        Assert.Same(manager.TutorialWorld, manager.ActiveWorld);
        Assert.Equal("Intro 1-1", manager.GetWorldDisplayString(false, false));
        // With both arguments true the text is that of hard mode, which begins in the first world
        // and not in the tutorial.
        Assert.Equal("World 1-1", manager.GetWorldDisplayString(true, true));
        Assert.Equal(manager.TutorialWorld!.AllLevels[0].AllScenes[0].SceneName, manager.GetCurrentSceneName());
        Assert.NotEmpty(manager.AllBonusLevels);
        Assert.Equal("Drowned Sewers", manager.AllGameWorlds[0].WorldName.GetLocalizedString());
    }
}

using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Hub;

/// <summary>The real game booted into the hub with its survivor, on a save that has done the tutorial.</summary>
public sealed class HubGame : IDisposable
{
    public readonly GameTestHost Game;

    /// <param name="buildOut">The hub's pay-down spots and manholes in place of the content's, if given.</param>
    public HubGame(MemoryPrefsStore? prefs = null, Action<MemoryPrefsStore>? setUp = null, HubBuildOutCatalog? buildOut = null)
    {
        prefs ??= new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        setUp?.Invoke(prefs);
        Game = new GameTestHost(prefs, boot: buildOut is null, placeSurvivor: true);
        if (buildOut is not null)
        {
            Game.Do(() => HubBuildOutCatalog.Current = buildOut);
            Game.Boot();
        }
        if (!Game.StepUntilLevelShown() || Game.ActiveScene?.Name != SceneLoadManager.HubSceneName)
            throw new InvalidOperationException("The game did not open the hub.");
    }

    public SewerBuilderWorldManager Hub => Game.Get(() => SewerBuilderWorldManager.Instance!);

    public void Dispose() => Game.Dispose();
}

/// <summary>A pay-down spot as the build-out record sees it: cost lines with amounts still to pay.</summary>
public sealed class FakeSpot(params (string ID, int NumberOn)[] lines) : IGroundSpotSaveSource
{
    public readonly (string ID, int NumberOn)[] Lines = lines;

    public event Action<int>? OnNumberChanged;

    public int DetailCount => Lines.Length;
    public string DetailID(int index) => Lines[index].ID;
    public int DetailNumberOn(int index) => Lines[index].NumberOn;

    public void Pay(int line, int numberOn)
    {
        Lines[line].NumberOn = numberOn;
        OnNumberChanged?.Invoke(Lines.Sum(l => l.NumberOn));
    }
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.SewerGameplay;
using static Marrowgate.SewerGameplay.SewerBuilderWorldManager;

namespace Marrowgate.Tests.Hub;

/// <summary>The one rewarded-ad skull pad a hub visit shows, in turn among those the progress allows.</summary>
[Collection("Game")]
public sealed class SkullPadTests
{
    public static TheoryData<string, int[], int, int?, int> Cases => new()
    {
        // Required levels per pad (the player has progress 0), stored start, pad shown, stored start afterwards.
        { "three allowed", [0, 0, 0], 7, 1, 8 },
        { "only the first allowed", [0, 5, 5], 7, 0, 8 },
        { "none allowed", [5, 5, 5], 7, null, 7 },
        { "no pads", [], 7, null, 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnePadIsShownAndTheStartMovesOn(string why, int[] required, int start, int? shown, int after)
    {
        using var host = new GameHost(new MemoryPrefsStore());
        Prefs.SetInt(SkullGroundSpotSaveIndexKey, start);
        var pads = required.Select((r, i) => new RVSkullSpot(new GameObject("Pad " + i), r)).ToList();
        var go = new GameObject("Hub");
        go.SetActive(false);
        var hub = go.AddComponent<SewerBuilderWorldManager>();
        hub.allSpots.AddRange(pads);
        go.SetActive(true);
        Assert.True(pads.Select(p => p.GroundSpot!.ActiveSelf).SequenceEqual(pads.Select((_, i) => i == shown)), why);
        Assert.Same(shown is { } index ? pads[index] : null, hub.ShownSkullSpot);
        Assert.Equal(after, Prefs.GetInt(SkullGroundSpotSaveIndexKey));
        Assert.Equal(1, Prefs.GetInt(SewerVisitsKey));
    }
}

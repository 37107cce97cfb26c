using System.Numerics;
using Marrowgate.Content;

namespace Marrowgate.Tests.Playthrough;

/// <summary>The pilot's walk over a level's cells: it goes round walls and props even when the goal lies in a cell it cannot stand on.</summary>
public sealed class AutopilotTests
{
    /// <summary>Two rooms joined by a passage at the left; a barrel stands in the top room's right corner.</summary>
    const string TwoRooms = """
        cell: 2
        ---
        #####
        #..0#
        #...#
        #.###
        #...#
        #####
        """;

    static LevelLayout Layout()
    {
        Assert.True(LevelLayout.TryParse("two_rooms.txt", TwoRooms, out var layout, out var error), error);
        return layout;
    }

    /// <summary>Where the pilot stands, where it goes and the cell it heads for first (cells counted from the top left).</summary>
    public static TheoryData<string, Vector3, Vector3, (int C, int R)> Walks => new()
    {
        // A drop lying beside the barrel, inside its cell: the way leads through the passage, not into the wall above.
        { "a drop beside a barrel", new Vector3(2f, 0f, -3f), new Vector3(2.7f, 0f, 3.4f), (2, 4) },
        { "a drop in the open", new Vector3(2f, 0f, -3f), new Vector3(0f, 0f, 2f), (2, 4) },
        // At the edge of the barrel's cell, clear of the barrel, the walk leaves through the free cell beside it.
        { "from beside the barrel", new Vector3(2.8f, 0f, 2.4f), new Vector3(-2f, 0f, -3f), (2, 1) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheFirstStepIsTheNextFreeCellOfTheWayRound(string what, Vector3 from, Vector3 goal, (int C, int R) next)
    {
        var layout = Layout();
        Assert.True(layout.CellCentre(next.C, next.R) == Autopilot.NextStep(layout, from, goal), what);
    }

    [Fact]
    public void BesideTheGoalInABlockedCellThePilotHeadsAtTheGoalItself()
    {
        var layout = Layout();
        var drop = new Vector3(2.7f, 0f, 3.4f);
        Assert.Equal(drop, Autopilot.NextStep(layout, layout.CellCentre(3, 2), drop));
    }
}

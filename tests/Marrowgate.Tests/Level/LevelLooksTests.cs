/*
 * Builds level geometry from small text grids and checks what each grid character turns into: the
 * surface shown on floors and walls, and whether a prop blocks walking. The first two tests share
 * one grid, parsed by Layout and turned into objects by SceneKit.Geometry on the host. The last
 * test runs over the shipped layout files and the host's error log.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class LevelLooksTests : LevelHostTest
{
    /// <summary>
    /// Cells are addressed as (column, row), counted from 0 at the top left of the lines after
    /// "---". For example, (2, 3) is the barrel '0', (3, 4) the pipe '|', (5, 3) the grate '+' and
    /// (6, 4) the puddle '_'.
    /// </summary>
    const string Grid = """
        name: Looks
        ---
        #%%&&###
        #..====#
        #~~"";;#
        #.0..+.#
        #..|.._#
        ########
        """;

    static LevelLayout Layout()
    {
        Assert.True(LevelLayout.TryParse("Looks.txt", Grid, out var layout, out var error), error);
        return layout;
    }

    [Fact]
    public void GridCharactersChooseTheSurfaceOfTheirFloorAndWalls()
    {
        var layout = Layout();
        var shapes = OnHost(() => SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor).GetComponentsInChildren<ShapeRenderer>(true).ToList());
        // Finds the shape covering a cell by name, by a Z close to the cell's centre and by an X
        // within half the shape's width, so a shape may span several cells of a row. Single throws
        // if no shape or more than one matches.
        SurfaceKind At(string name, int col, int row)
        {
            var centre = layout.CellCentre(col, row);
            return shapes.Single(s => s.GameObject.Name == name && MathF.Abs(s.Transform.Position.Z - centre.Z) < 0.1f
                && MathF.Abs(s.Transform.Position.X - centre.X) <= s.Size.X / 2f).Surface;
        }
        Assert.Equal(SurfaceKind.Brick, At("Wall", 0, 0));
        Assert.Equal(SurfaceKind.Concrete, At("Wall", 1, 0));
        Assert.Equal(SurfaceKind.Metal, At("Wall", 4, 0));
        Assert.Equal(SurfaceKind.SewerTiles, At("Floor", 1, 1));
        Assert.Equal(SurfaceKind.Metal, At("Floor", 4, 1));
        Assert.Equal(SurfaceKind.Water, At("Floor", 1, 2));
        Assert.Equal(SurfaceKind.Grass, At("Floor", 3, 2));
        Assert.Equal(SurfaceKind.Concrete, At("Floor", 5, 2));
        // A prop's cell is floor of the level's own kind under the prop.
        Assert.Equal(SurfaceKind.SewerTiles, At("Floor", 2, 3));
        Assert.Equal(shapes.Count(s => s.GameObject.Name == "Wall"), shapes.Count(s => s.GameObject.Name == "Wall Top"));
    }

    [Fact]
    public void BarrelsAndPipesBlockTheWalkableSurfaceWhileGratesAndPuddlesAreWalkedOver()
    {
        var layout = Layout();
        var root = OnHost(() => SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor));
        Step();
        // The 0.2 search radius keeps the answer close to the cell's centre, so that walkable
        // floor further off does not count for a blocked cell.
        bool Walkable(int col, int row) => OnHost(() => NavMesh.SamplePosition(layout.CellCentre(col, row), out _, 0.2f));
        Assert.False(Walkable(2, 3), "A barrel's cell is walkable.");
        Assert.False(Walkable(3, 4), "A pipe's cell is walkable.");
        Assert.True(Walkable(5, 3), "A grate's cell is not walkable.");
        Assert.True(Walkable(6, 4), "A puddle's cell is not walkable.");
        Assert.True(Walkable(4, 3), "The floor beside the props is not walkable.");
        var path = new NavMeshPath();
        // The straight way is obstructed, so the path has to go round the barrel and the pipe. The
        // status is checked as well, to be sure that the path reaches its target.
        Assert.True(OnHost(() => NavMesh.CalculatePath(layout.CellCentre(1, 3), layout.CellCentre(5, 4), NavMesh.AllAreas, path)));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The grid draws one barrel and one pipe, and each must carry exactly one box collider.
        var solid = OnHost(() => root.GetComponentsInChildren<BoxCollider>(true).Count(c => c.GameObject.Name is "Barrel" or "Pipe"));
        Assert.Equal(2, solid);
    }

    /// <summary>Every drawn level of the content folder and the hub: chained levels are made of zone pieces and have no grid of their own.</summary>
    public static TheoryData<string> DrawnLevels() => new(Directory.GetFiles(LevelScene.LayoutFolder, "*.txt").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(DrawnLevels))]
    public void EveryDrawnLevelPlacesPropsAndKeepsItsLooksKnown(string level)
    {
        var layout = LevelScene.LayoutFor(level, LevelScene.LayoutFolder, LevelObjects.For(level, LevelScene.LayoutFolder));
        // A chained level has no drawn rows to inspect, so its case passes here without further
        // checks.
        if (ChainedLevelKit.IsChained(layout)) return;
        Assert.Contains(layout.Rows, row => row.Any(LevelLooks.Props.ContainsKey));
        // The hub's letters are its stations', which the hub's own catalogues check.
        if (level != HubScene.Name) Assert.Empty(Host.Logs.Errors);
    }
}

/*
 * Builds the plain arena with a chosen floor and wall surface and checks the resulting shapes,
 * which are sorted into floors, walls and wall tops by object name. The surfaces are passed to
 * SceneKit.Geometry as arguments here, not chosen by grid characters.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class LevelSurfacesTests : LevelHostTest
{
    [Theory]
    [InlineData(SurfaceKind.SewerTiles, SurfaceKind.Brick)]
    [InlineData(SurfaceKind.Concrete, SurfaceKind.Brick)]
    public void FloorsAndWallsShowTheirPatternsAndWallsCarryALighterTopThatFadesWithThem(SurfaceKind floor, SurfaceKind wall)
    {
        var shapes = OnHost(() =>
        {
            var layout = LevelScene.PlainArena("Surfaces");
            var root = SceneKit.Geometry(layout, SceneKit.FloorColor, SceneKit.WallColor, floorSurface: floor, wallSurface: wall);
            return root.GetComponentsInChildren<ShapeRenderer>(true).ToList();
        });
        var floors = shapes.Where(s => s.GameObject.Name == "Floor").ToList();
        var walls = shapes.Where(s => s.GameObject.Name == "Wall").ToList();
        var tops = shapes.Where(s => s.GameObject.Name == "Wall Top").ToList();
        // Assert.All passes on an empty list, so the floors are first shown to exist.
        Assert.NotEmpty(floors);
        Assert.All(floors, f => Assert.Equal(floor, f.Surface));
        Assert.All(walls, w => Assert.Equal(wall, w.Surface));
        Assert.Equal(walls.Count, tops.Count);
        // A top must be lighter than the wall colour in red, green and blue alike, not just on
        // average.
        Assert.All(tops, t => Assert.True(t.Color.R > SceneKit.WallColor.R && t.Color.G > SceneKit.WallColor.G && t.Color.B > SceneKit.WallColor.B));
        Assert.All(walls.Concat(tops), s => Assert.NotNull(s.GetComponent<SeeThroughWall>()));
    }
}

/*
 * Checks how a MaskObject treats each kind of object in its list. The shapes and the mask are
 * built on the host, one step lets the mask act, and the assertions read render queues and active
 * flags. Names and colliders are chosen so that each shape stands for one case.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class MaskObjectTests : LevelHostTest
{
    [Fact]
    public void WaterDrawsAfterTheSolidsTheRestJustAfterTheGeometryAndGroundPlanesWithMeshCollidersGoOff()
    {
        var (water, pipe, plane, planeWithoutCollider, unlisted) = OnHost(() =>
        {
            ShapeRenderer Shape(string name) => new GameObject(name).AddComponent<ShapeRenderer>();
            var w = Shape("Sewer Water");
            var p = Shape("Pipe");
            var g = Shape("Ground Plane (1)");
            g.GameObject.AddComponent<MeshCollider>();
            var bare = Shape("Ground Plane Marking");
            var other = Shape("Water Unlisted");
            var mask = new GameObject("Mask").AddComponent<MaskObject>();
            // The mask has to act on a list assigned after AddComponent. The null entry must not
            // stop the others from being handled.
            mask.ObjMasked = [w.GameObject, p.GameObject, g.GameObject, bare.GameObject, null];
            return (w, p, g, bare, other);
        });
        Step();

        Assert.Equal(MaskObject.WaterQueue, water.RenderQueue);
        Assert.Equal(MaskObject.MaskedQueue, pipe.RenderQueue);
        Assert.Equal(ShapeRenderer.GeometryQueue, unlisted.RenderQueue);
        Assert.False(plane.GameObject.ActiveSelf);
        Assert.True(planeWithoutCollider.GameObject.ActiveSelf);
        Assert.True(water.GameObject.ActiveSelf);
    }
}

/*
 * Takes components out of the enabled lists in three ways (disabled, object deactivated, object
 * destroyed), then brings some back and adds a clone. The stages share one set of objects, so each
 * assertion depends on the changes made before it.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Tests.Rendering;

/// <summary>The lists the renderer and audio read instead of walking the scenes: they follow enabling, activation and destruction.</summary>
public class EnabledListsTests : HostTest
{
    [Fact]
    public void ShapesCamerasAndLightsAreListedWhileEnabledAndActive()
    {
        var shapes = Enumerable.Range(0, 4).Select(i => new GameObject("shape " + i).AddComponent<ShapeRenderer>()).ToList();
        var low = new GameObject("low").AddComponent<Camera>();
        var high = new GameObject("high").AddComponent<Camera>();
        high.Depth = 5f;
        var first = new GameObject("first").AddComponent<Light>();
        new GameObject("second").AddComponent<Light>();
        Assert.Equal(shapes.ToHashSet(), ShapeRenderer.AllEnabled.ToHashSet());
        Assert.Same(high, Camera.Main);
        // Of two enabled lights the one made first is expected, and the second takes over once the
        // first is inactive.
        Assert.Same(first, Light.Main);

        shapes[0].Enabled = false;
        shapes[1].GameObject.SetActive(false);
        shapes[2].GameObject.Destroy();
        high.Enabled = false;
        first.GameObject.SetActive(false);
        Step();
        Assert.Equal([shapes[3]], ShapeRenderer.AllEnabled);
        Assert.Same(low, Camera.Main);
        Assert.Equal("second", Light.Main!.Name);

        shapes[1].GameObject.SetActive(true);
        var copy = GameObject.Instantiate(shapes[3].GameObject).GetComponent<ShapeRenderer>()!;
        high.Enabled = true;
        // No Step runs before this check, so reactivated, cloned and re-enabled components must be
        // listed at once.
        Assert.Equal(new[] { shapes[1], shapes[3], copy }.ToHashSet(), ShapeRenderer.AllEnabled.ToHashSet());
        // The comparison by sets would hide a component listed twice; the count catches it.
        Assert.Equal(3, ShapeRenderer.AllEnabled.Count);
        Assert.Same(high, Camera.Main);
    }
}

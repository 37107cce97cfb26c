/*
 * Keeps the passes sorted and, once per frame, turns the main camera or a default view into the
 * context the passes draw from. Add sets the order, Draw walks it and clears the window on the
 * way, and Dispose ends the passes it was given. The clear relies on the sort, which puts passes
 * below RenderOrder.Window first.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>Draws a frame: clears to the camera's colour and runs the passes in order.</summary>
public sealed class Renderer : IDisposable
{
    /// <summary>The view when the scene has no camera: above and behind the origin, looking at it.</summary>
    static readonly Vector3 DefaultPosition = new(0f, 10f, -10f);
    static readonly Engine.Rendering.Color DefaultClear = new(0.1f, 0.1f, 0.12f);
    const float DefaultFieldOfView = 60f;

    readonly List<IRenderPass> passes = new();

    readonly RenderContext context;

    public Renderer(FontLibrary fonts)
    {
        Fonts = fonts;
        context = new RenderContext(fonts);
    }

    public FontLibrary Fonts { get; }
    public IReadOnlyList<IRenderPass> Passes => passes;

    public void Add(IRenderPass pass)
    {
        passes.Add(pass);
        // Stable, so passes of equal order keep the order they were added in.
        var ordered = passes.OrderBy(p => p.Order).ToList();
        // ToList has already copied the passes, so emptying the list loses none. Refilling it
        // keeps Passes showing the same list.
        passes.Clear();
        passes.AddRange(ordered);
    }

    public void Draw(int width, int height)
    {
        var camera = Engine.Rendering.Camera.Main;
        // A window of zero height gets a square aspect instead of a division by zero.
        var aspect = height > 0 ? (float)width / height : 1f;
        var view = camera is null
            ? ViewProjection.Create(DefaultPosition, MathX.LookRotation(-DefaultPosition, Vector3.UnitY), DefaultFieldOfView, aspect, 0.1f, 500f)
            : ViewProjection.Create(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfViewFor(aspect), aspect, camera.NearClip, camera.FarClip);
        var clear = RaylibColors.From(camera?.ClearColor ?? DefaultClear);
        var cleared = false;

        context.Begin(width, height, view, camera);
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            // With passes at -10, 0 and 1000, the clear falls just before the one at 0.
            if (!cleared && pass.Order >= RenderOrder.Window)
            {
                Raylib.ClearBackground(clear);
                cleared = true;
            }
            // A failing pass is logged and the later ones still run. The key is the type name, so
            // passes of one type share it.
            try { pass.Draw(context); }
            catch (Exception e) { Log.ErrorOnce($"render-pass:{pass.GetType().Name}", $"The render pass {pass.GetType().Name} failed: {e}"); }
        }
        // Reached uncleared when no pass sits at or after Window.
        if (!cleared) Raylib.ClearBackground(clear);
    }

    public void Dispose()
    {
        // The renderer owns its passes, but leaves Fonts to its creator.
        foreach (var pass in passes) (pass as IDisposable)?.Dispose();
        passes.Clear();
    }
}

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// One step of drawing a frame. Passes run in ascending <see cref="Order"/>: the world first, then overlays.
/// A pass that holds GPU resources also implements <see cref="IDisposable"/>; the renderer releases it.
/// </summary>
public interface IRenderPass
{
    int Order { get; }
    void Draw(RenderContext context);
}

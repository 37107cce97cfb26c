using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>
/// One interface object as drawn this frame: its rectangle in canvas units, the scale it inherits, what its
/// canvas groups allow, the clip of the masks above it (canvas units, null for none) and its root canvas.
/// </summary>
public readonly record struct UINode(GameObject Object, Rect Rect, Vector2 Scale, GroupState Group, Rect? Clip, Canvas Canvas)
{
    public bool IsVisibleAt(Vector2 canvasPoint) => Clip is not { } clip || clip.Contains(canvasPoint);
}

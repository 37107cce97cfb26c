using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>Clips drawing and hit testing of everything below the object to the object's rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
}

using System.Numerics;

namespace Marrowgate.Desktop.Rendering;

/// <summary>Which part of the shadow map a frame draws.</summary>
public enum ShadowHalves { None, Left, Right, Both }

/// <summary>
/// Where the shadow map stands over the ground and which half of it a frame draws again. The light's view stays put
/// while the point the camera looks at keeps within <see cref="Slack"/> of the map's centre, so each frame draws one
/// half, the other the next: every caster's depth is at most a frame old, and every frame pays the same. Once the view
/// has moved further, or the light has turned, the map is moved to the new point and drawn whole.
/// </summary>
public sealed class ShadowAnchor(float slack)
{
    /// <summary>Lights closer in direction than this share a map (the cosine of the angle between them).</summary>
    const float SameDirection = 0.99999f;

    ShadowHalves last = ShadowHalves.None;

    /// <summary>How far across the ground the view's point may stray from the map's centre before the map follows it.</summary>
    public float Slack { get; } = slack;
    /// <summary>The ground point the map is centred on.</summary>
    public Vector3 Centre { get; private set; }
    /// <summary>The light's direction the map was drawn along.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>The part to draw this frame, moving the map first when it must follow the view or the light.</summary>
    public ShadowHalves Next(Vector3 focus, Vector3 direction)
    {
        var offset = focus - Centre;
        offset.Y = 0f;
        if (last == ShadowHalves.None || Vector3.Dot(direction, Direction) < SameDirection || offset.LengthSquared() > Slack * Slack)
        {
            Centre = focus;
            Direction = direction;
            return last = ShadowHalves.Both;
        }
        return last = last == ShadowHalves.Left ? ShadowHalves.Right : ShadowHalves.Left;
    }

    /// <summary>Forgets the map (no light to cast, or no target to draw in): the next frame draws it whole.</summary>
    public void Reset() => last = ShadowHalves.None;
}

using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Rendering;

/// <summary>A directional light shining along the object's forward; the first enabled one lights the view.</summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color Ambient = new(0.35f, 0.35f, 0.4f);

    /// <summary>The first enabled light of the loaded scenes.</summary>
    public static Light? Main => EnabledComponents<Light>.First;

    protected internal override void OnEnable() => EnabledComponents<Light>.Enabled(this);

    protected internal override void OnDisable() => EnabledComponents<Light>.Disabled(this);
}

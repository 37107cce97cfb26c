using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

/// <summary>The scene's darkness of hard mode: the colour of unseen areas and the switch that turns it on.</summary>
public sealed class FogOfWarWorld : Component
{
    public Color UnknownColor = new(0.05f, 0.05f, 0.08f, 1f);

    /// <summary>Counts configuration refreshes, so the renderer knows when to re-read the settings.</summary>
    public int ConfigVersion { get; private set; }

    /// <summary>Re-applies every fog setting to what draws the fog.</summary>
    public void UpdateFogConfig() => ConfigVersion++;
}

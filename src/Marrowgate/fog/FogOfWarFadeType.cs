namespace FOW;

/// <summary>The curve of the fog's fade. The shader numbers them differently (see <see cref="FogOfWarWorld.FadeTypeIndex"/>).</summary>
public enum FogOfWarFadeType { Linear = 0, Exponential = 1, Smooth = 2, Smoother = 3, Smoothstep = 4 }

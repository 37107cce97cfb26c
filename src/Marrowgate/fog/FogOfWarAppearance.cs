namespace FOW;

/// <summary>The look of the fog; it chooses the fog shader.</summary>
public enum FogOfWarAppearance { Solid_Color = 0, GrayScale = 1, Blur = 2, Texture_Sample = 3, Outline = 4, None = 5 }

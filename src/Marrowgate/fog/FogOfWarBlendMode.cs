namespace FOW;

/// <summary>How the sight of several revealers combines.</summary>
public enum FogOfWarBlendMode { Max = 0, Addative = 1 }

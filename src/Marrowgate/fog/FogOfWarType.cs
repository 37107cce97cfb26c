namespace FOW;

/// <summary>Hard or soft edges of the fog.</summary>
public enum FogOfWarType { Hard = 0, Soft = 1 }

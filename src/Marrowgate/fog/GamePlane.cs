namespace FOW;

/// <summary>The plane of a 3D world in which the fog lies.</summary>
public enum GamePlane { XZ = 0, XY = 1, ZY = 2 }

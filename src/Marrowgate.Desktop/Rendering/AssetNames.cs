namespace Marrowgate.Desktop.Rendering;

/// <summary>Checks for the asset ids that content names files by.</summary>
public static class AssetNames
{
    /// <summary>A plain file name: an id with a path in it would read files outside its asset folder.</summary>
    public static bool IsPlain(string id) =>
        id.Length > 0 && id.IndexOfAny(['/', '\\', '\0']) < 0 && !id.Contains("..", StringComparison.Ordinal);
}

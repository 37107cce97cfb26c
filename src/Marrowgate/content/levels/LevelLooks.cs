using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>
/// Grid characters that only change how a cell looks. Floor of another surface: '=' metal, '~' shallow water,
/// '"' grass, ';' concrete. Walls of another material: '%' concrete, '&amp;' metal. Props on a floor cell: '0' a barrel
/// and '|' a standing pipe (both block the way), '+' a grate and '_' a puddle (walked over).
/// </summary>
public static class LevelLooks
{
    public enum Prop { Barrel, Pipe, Grate, Puddle }

    public static readonly IReadOnlyDictionary<char, SurfaceKind> FloorSurfaces = new Dictionary<char, SurfaceKind>
    {
        ['='] = SurfaceKind.Metal,
        ['~'] = SurfaceKind.Water,
        ['"'] = SurfaceKind.Grass,
        [';'] = SurfaceKind.Concrete,
    };

    public static readonly IReadOnlyDictionary<char, SurfaceKind> WallSurfaces = new Dictionary<char, SurfaceKind>
    {
        ['%'] = SurfaceKind.Concrete,
        ['&'] = SurfaceKind.Metal,
    };

    public static readonly IReadOnlyDictionary<char, Prop> Props = new Dictionary<char, Prop>
    {
        ['0'] = Prop.Barrel,
        ['|'] = Prop.Pipe,
        ['+'] = Prop.Grate,
        ['_'] = Prop.Puddle,
    };

    public static bool IsWall(char c) => c == LevelLayout.Wall || WallSurfaces.ContainsKey(c);

    /// <summary>Whether a walker cannot stand on the cell: a wall or a prop that blocks the way.</summary>
    public static bool Blocks(char c) => IsWall(c) || (Props.TryGetValue(c, out var prop) && prop is Prop.Barrel or Prop.Pipe);

    /// <summary>Whether the character is one of these looks, so the level's check does not call it unknown.</summary>
    public static bool Knows(char c) => FloorSurfaces.ContainsKey(c) || WallSurfaces.ContainsKey(c) || Props.ContainsKey(c);

    /// <summary>The colour a surface shows on a floor or wall whose own colour is the level's plain one: the pattern is grey, the tint gives the hue.</summary>
    public static Color Tint(SurfaceKind kind, Color plain) => kind switch
    {
        SurfaceKind.Metal => new Color(0.34f, 0.36f, 0.39f),
        SurfaceKind.Water => new Color(0.16f, 0.3f, 0.33f),
        SurfaceKind.Grass => new Color(0.22f, 0.36f, 0.17f),
        SurfaceKind.Concrete => new Color(0.42f, 0.42f, 0.4f),
        _ => plain,
    };
}

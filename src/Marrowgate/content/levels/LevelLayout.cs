using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;

namespace Marrowgate.Content;

/// <summary>
/// A level drawn as a text grid, so a designer edits levels without touching code. The file starts with
/// "key: value" header lines, then a line "---", then the grid. Each character is one square cell:
/// '#' wall, '.' floor, ' ' nothing (a hole), any other character a floor cell with a placed object named by the legend.
/// Row 0 is the far (+z) edge; column 0 is the left (−x) edge; the grid is centred on the origin.
/// Enemies: 'Z' a zombie, 'B' a brute; a header line of one character and an enemy kind ("R: Runner") adds or
/// changes a character of the enemy legend for that level.
/// </summary>
public sealed class LevelLayout
{
    public const char Wall = '#';
    public const char Floor = '.';
    public const char Hole = ' ';

    /// <summary>The enemy kinds every level knows, by grid character.</summary>
    public static readonly IReadOnlyDictionary<char, string> DefaultEnemyLegend = new Dictionary<char, string>
    {
        ['Z'] = "Zombie",
        ['B'] = "Brute",
        ['R'] = "Runner",
        ['W'] = "Patroller",
        ['S'] = "Spitter",
        ['L'] = "Sniper",
        ['X'] = "Bloater",
        ['H'] = "Charger",
        ['T'] = "Bomber",
    }.ToFrozenDictionary();

    LevelLayout(string name, float cellSize, float wallHeight, string[] rows, IReadOnlyDictionary<string, string> header, int firstRowLine)
    {
        Name = name;
        FirstRowLine = firstRowLine;
        CellSize = cellSize;
        WallHeight = wallHeight;
        Rows = rows;
        Header = header;
        Width = rows.Max(r => r.Length);
        Depth = rows.Length;
        var enemies = new Dictionary<char, string>(DefaultEnemyLegend);
        foreach (var (key, value) in header)
            if (key.Length == 1 && key[0] is not (Wall or Floor) && value.Length > 0) enemies[key[0]] = value;
        EnemyLegend = enemies;
    }

    public string Name { get; }
    public float CellSize { get; }
    public float WallHeight { get; }
    public IReadOnlyList<string> Rows { get; }
    public IReadOnlyDictionary<string, string> Header { get; }

    /// <summary>The file's line number (from 1) of grid row 0, so a report about a cell can name its line.</summary>
    public int FirstRowLine { get; }

    /// <summary>Enemy kind by grid character: the defaults and this level's own one-character header lines.</summary>
    public IReadOnlyDictionary<char, string> EnemyLegend { get; }
    public int Width { get; }
    public int Depth { get; }

    public char At(int column, int row) => row >= 0 && row < Depth && column >= 0 && column < Rows[row].Length ? Rows[row][column] : Hole;

    /// <summary>World position of a cell's centre on the ground.</summary>
    public Vector3 CellCentre(int column, int row) => new(
        (column - (Width - 1) / 2f) * CellSize,
        0f,
        ((Depth - 1) / 2f - row) * CellSize);

    /// <summary>Every cell holding the character, in reading order.</summary>
    public IEnumerable<(int Column, int Row)> CellsOf(char c)
    {
        for (var r = 0; r < Depth; r++)
            for (var col = 0; col < Rows[r].Length; col++)
                if (Rows[r][col] == c) yield return (col, r);
    }

    /// <summary>Parses a layout; a malformed file gives an error text that names the file and the line.</summary>
    public static bool TryParse(string fileName, string text, out LevelLayout layout, out string error)
    {
        layout = null!;
        error = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var i = 0;
        for (; i < lines.Length && lines[i].Trim() != "---"; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var colon = line.IndexOf(':');
            if (colon <= 0) { error = $"{fileName}:{i + 1}: expected \"key: value\" or \"---\""; return false; }
            header[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        if (i >= lines.Length) { error = $"{fileName}: the grid must follow a line \"---\""; return false; }

        var rows = lines.Skip(i + 1).Select(l => l.TrimEnd()).ToList();
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0) { error = $"{fileName}: the grid is empty"; return false; }

        if (!TryNumber(header, "cell", 2f, out var cell) || cell <= 0) { error = $"{fileName}: \"cell\" must be a positive number"; return false; }
        if (!TryNumber(header, "wall", 3f, out var wall) || wall <= 0) { error = $"{fileName}: \"wall\" must be a positive number"; return false; }
        var name = header.TryGetValue("name", out var n) && n.Length > 0 ? n : Path.GetFileNameWithoutExtension(fileName);
        layout = new LevelLayout(name, cell, wall, rows.ToArray(), header, i + 2);
        return true;
    }

    static bool TryNumber(Dictionary<string, string> header, string key, float fallback, out float value)
    {
        value = fallback;
        return !header.TryGetValue(key, out var text) || float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Zombies;

namespace Marrowgate.Managers;

/// <summary>
/// The registry's enemies filed by square cells of the ground plane, so "who is within r of here" reads the few
/// cells the circle covers instead of every enemy. Filed at the first query after the registry changed or the
/// owner called <see cref="Invalidate"/> (once a frame, after the crowd moved); a query checks the enemies'
/// positions as they are at the time of asking and answers in registry order, so it finds exactly what a walk over
/// the whole list would.
/// </summary>
internal sealed class EnemyGrid
{
    const float CellSize = 4f;

    /// <summary>How far an enemy may move between its filing and a later query of the same frame and still be found.</summary>
    const float Margin = 3f;

    /// <summary>Cells along one side at most: a crowd spread wider gets larger cells instead of a larger table.</summary>
    const int MaxSide = 128;

    bool stale = true;
    int filedVersion = -1;
    float minX, minZ, cell = CellSize;
    int columns, rows;
    int[] cellStart = new int[1];
    int[] filed = [];
    int[] candidates = [];

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live enemies of the list within the radius (inclusive), in list order.</summary>
    public void Find(List<TargetableEnemyController> enemies, int version, Vector3 position, float radius, List<TargetableEnemyController> into)
    {
        into.Clear();
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || !float.IsFinite(radius) || radius > MaxSide * CellSize)
        {
            // What no cell range can hold: asked of everyone, as the list would be.
            foreach (var z in enemies)
                if (z.IsLive() && Vector3.Distance(z.Transform.Position, position) <= radius) into.Add(z);
            return;
        }
        if (radius < 0f) return;
        File(enemies, version);
        var reach = radius + Margin;
        var c0 = Math.Max(0, Column(position.X - reach));
        var c1 = Math.Min(columns - 1, Column(position.X + reach));
        var r0 = Math.Max(0, Row(position.Z - reach));
        var r1 = Math.Min(rows - 1, Row(position.Z + reach));
        var count = 0;
        for (var r = r0; r <= r1; r++)
        {
            var first = cellStart[r * columns + c0];
            var end = cellStart[r * columns + c1 + 1];
            for (var i = first; i < end; i++) candidates[count++] = filed[i];
        }
        Array.Sort(candidates, 0, count);
        for (var i = 0; i < count; i++)
        {
            var z = enemies[candidates[i]];
            if (z.IsLive() && Vector3.Distance(z.Transform.Position, position) <= radius) into.Add(z);
        }
    }

    /// <summary>The enemies may have moved on: the next query files them again.</summary>
    public void Invalidate() => stale = true;

    int Column(float x) => (int)Math.Clamp(MathF.Floor((x - minX) / cell), -1f, columns);

    int Row(float z) => (int)Math.Clamp(MathF.Floor((z - minZ) / cell), -1f, rows);

    /// <summary>Counts the enemies per cell, then lays their indices out cell after cell (row by row).</summary>
    void File(List<TargetableEnemyController> enemies, int version)
    {
        if (!stale && version == filedVersion) return;
        stale = false;
        filedVersion = version;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var e in enemies)
        {
            if (!e.IsLive()) continue;
            var p = e.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            x0 = MathF.Min(x0, p.X);
            z0 = MathF.Min(z0, p.Z);
            x1 = MathF.Max(x1, p.X);
            z1 = MathF.Max(z1, p.Z);
        }
        if (x0 > x1)
        {
            x0 = z0 = x1 = z1 = 0f;
        }
        minX = x0;
        minZ = z0;
        cell = MathF.Max(CellSize, MathF.Max(x1 - x0, z1 - z0) / (MaxSide - 1));
        columns = (int)((x1 - x0) / cell) + 1;
        rows = (int)((z1 - z0) / cell) + 1;
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        if (filed.Length < enemies.Count) filed = new int[enemies.Count];
        if (candidates.Length < enemies.Count) candidates = new int[enemies.Count];
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < enemies.Count; i++)
            if (CellOf(enemies[i]) is var k and >= 0) cellStart[k + 1]++;
        for (var k = 0; k < cells; k++) cellStart[k + 1] += cellStart[k];
        // A second pass places each index at its cell's next free slot; the slots are walked back into starts after.
        for (var i = 0; i < enemies.Count; i++)
            if (CellOf(enemies[i]) is var k and >= 0) filed[cellStart[k]++] = i;
        for (var k = cells; k > 0; k--) cellStart[k] = cellStart[k - 1];
        cellStart[0] = 0;
    }

    int CellOf(TargetableEnemyController e)
    {
        if (!e.IsLive()) return -1;
        var p = e.Transform.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return -1;
        var c = Math.Clamp((int)((p.X - minX) / cell), 0, columns - 1);
        var r = Math.Clamp((int)((p.Z - minZ) / cell), 0, rows - 1);
        return r * columns + c;
    }
}

using System.Numerics;
using Jitter2.Collision;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Navigation;

/// <summary>Settings of one bake.</summary>
internal readonly record struct NavBakeSettings(
    float CellSize, float AgentRadius, float AgentHeight, float StepHeight, float MaxSlopeDegrees, int WalkableMask, int ObstacleMask);

/// <summary>
/// A walkable height grid baked from fixed level geometry: one walkable surface height per cell, cells eroded by the
/// agent radius, neighbours linked when their heights differ by at most the step height. Paths are found with A*
/// over eight neighbours and shortened to corners along straight walkable lines.
/// </summary>
internal sealed class NavGrid
{
    static readonly (int X, int Z)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    readonly float[] height;
    /// <summary>Walkable as baked; <see cref="walk"/> is that minus the cells obstacles take.</summary>
    readonly bool[] baked;
    readonly bool[] walk;
    readonly int[] region;
    /// <summary>Per cell, bit k set when the step to neighbour k is allowed (linked, and no blocked corner cut on diagonals).</summary>
    readonly byte[] links;
    readonly OpenCells openCells;
    readonly int[] offsets;
    // A* scratch, reused between searches.
    float[] g = [];
    int[] parent = [], stamp = [], closed = [];
    int search;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> route = new();
    readonly List<(Vector3 P, int Cell)> points = new();

    NavGrid(float minX, float minZ, int w, int h, NavBakeSettings settings)
    {
        MinX = minX;
        MinZ = minZ;
        Width = w;
        rowDivisor = w > 1 ? ulong.MaxValue / (uint)w + 1 : 0;
        Depth = h;
        Settings = settings;
        Cell = settings.CellSize;
        height = new float[w * h];
        walk = new bool[w * h];
        baked = new bool[w * h];
        region = new int[w * h];
        links = new byte[w * h];
        openCells = new OpenCells(w, h);
        offsets = Neighbours.Select(n => n.Z * w + n.X).ToArray();
    }

    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float Cell { get; }
    public NavBakeSettings Settings { get; }

    // ---------------------------------------------------------------- baking

    public static NavGrid Bake(PhysicsWorld world, Bounds area, NavBakeSettings s)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(area.Size.X / s.CellSize));
        var d = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / s.CellSize));
        var grid = new NavGrid(area.Min.X, area.Min.Z, w, d, s);
        world.SyncPoses();
        var filter = PhysicsWorld.QueryFilter.Get(s.WalkableMask | s.ObstacleMask, hitTriggers: false);
        filter.FixedOnly = true;
        var top = area.Max.Y + 1f;
        var length = area.Size.Y + 2f;
        var hits = new List<RaycastHit>();
        var scratch = new List<IDynamicTreeProxy>();
        var blockers = new List<Collider>();
        var minUp = MathF.Cos(Math.Clamp(s.MaxSlopeDegrees, 0f, 89f) * MathF.PI / 180f);
        for (var z = 0; z < d; z++)
        for (var x = 0; x < w; x++)
        {
            var centre = grid.Centre(x, z);
            hits.Clear();
            world.RaycastShapes(new Vector3(centre.X, top, centre.Y), -Vector3.UnitY, length, filter, hits, scratch);
            hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
            foreach (var hit in hits)
            {
                if ((s.WalkableMask & (1 << hit.Collider!.LayerValue)) == 0 || hit.Normal.Y < minUp) continue;
                // Room to stand: nothing fixed above the surface within the agent's height.
                var clearance = s.AgentHeight - 0.05f;
                if (clearance > 0)
                {
                    blockers.Clear();
                    world.OverlapBox(hit.Point + new Vector3(0, 0.05f + clearance * 0.5f, 0), new Vector3(0.01f, clearance * 0.5f, 0.01f), Quaternion.Identity, filter, blockers);
                    if (blockers.Count > 0) continue;
                }
                var i = grid.Index(x, z);
                grid.walk[i] = true;
                grid.height[i] = hit.Point.Y;
                break;
            }
        }
        grid.Erode();
        Array.Copy(grid.walk, grid.baked, grid.walk.Length);
        grid.Label();
        return grid;
    }

    /// <summary>Removes cells closer than the agent radius to an edge (a gap, a wall, a drop or the grid's end).</summary>
    void Erode()
    {
        var n = walk.Length;
        var dist = new float[n];
        Array.Fill(dist, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        for (var z = 0; z < Depth; z++)
        for (var x = 0; x < Width; x++)
        {
            var i = Index(x, z);
            if (!walk[i]) continue;
            var edge = false;
            for (var k = 0; k < 4 && !edge; k++)
            {
                var (dx, dz) = Neighbours[k];
                if (!Inside(x + dx, z + dz) || !Linked(i, Index(x + dx, z + dz))) edge = true;
            }
            if (edge) { dist[i] = 0; queue.Enqueue(i, 0); }
        }
        while (queue.TryDequeue(out var i, out var di))
        {
            if (di > dist[i]) continue;
            var (x, z) = Coords(i);
            for (var k = 0; k < 8; k++)
            {
                var (dx, dz) = Neighbours[k];
                if (!Inside(x + dx, z + dz)) continue;
                var j = Index(x + dx, z + dz);
                if (!walk[j]) continue;
                var nd = di + (k < 4 ? 1f : 1.4142135f);
                if (nd < dist[j]) { dist[j] = nd; queue.Enqueue(j, nd); }
            }
        }
        var keep = Settings.AgentRadius - 1e-4f;
        for (var i = 0; i < n; i++)
            if (walk[i] && (dist[i] + 0.5f) * Cell < keep) walk[i] = false;
    }

    /// <summary>Numbers the connected walkable areas; two cells can be joined by a path exactly when their numbers match.</summary>
    void Label()
    {
        for (var z = 0; z < Depth; z++)
        for (var x = 0; x < Width; x++)
        {
            var i = Index(x, z);
            byte m = 0;
            if (walk[i])
                for (var k = 0; k < 8; k++)
                {
                    var (dx, dz) = Neighbours[k];
                    if (!Inside(x + dx, z + dz) || !Linked(i, Index(x + dx, z + dz))) continue;
                    if (k >= 4 && (!Linked(i, Index(x + dx, z)) || !Linked(i, Index(x, z + dz)))) continue;
                    m |= (byte)(1 << k);
                }
            links[i] = m;
        }
        openCells.Count(links);
        Array.Fill(region, 0);
        var next = 0;
        var stack = new Stack<int>();
        for (var i = 0; i < walk.Length; i++)
        {
            if (!walk[i]) continue;
            if (region[i] != 0) continue;
            region[i] = ++next;
            stack.Push(i);
            while (stack.TryPop(out var c))
            {
                var (x, z) = Coords(c);
                for (var k = 0; k < 4; k++)
                {
                    var (dx, dz) = Neighbours[k];
                    if (!Inside(x + dx, z + dz)) continue;
                    var j = Index(x + dx, z + dz);
                    if (region[j] == 0 && Linked(c, j)) { region[j] = region[c]; stack.Push(j); }
                }
            }
        }
    }

    /// <summary>Takes the cells under obstacle footprints (world boxes, grown by the agent radius) out of the surface.</summary>
    public void ApplyObstacles(IEnumerable<Bounds> footprints)
    {
        Array.Copy(baked, walk, walk.Length);
        foreach (var f in footprints)
        {
            var grow = Settings.AgentRadius;
            var x0 = (int)MathF.Floor((f.Min.X - grow - MinX) / Cell);
            var x1 = (int)MathF.Floor((f.Max.X + grow - MinX) / Cell);
            var z0 = (int)MathF.Floor((f.Min.Z - grow - MinZ) / Cell);
            var z1 = (int)MathF.Floor((f.Max.Z + grow - MinZ) / Cell);
            for (var z = Math.Max(0, z0); z <= Math.Min(Depth - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                var i = Index(x, z);
                if (height[i] >= f.Min.Y - Settings.AgentHeight && height[i] <= f.Max.Y) walk[i] = false;
            }
        }
        Label();
    }

    // ---------------------------------------------------------------- cells

    public int Index(int x, int z) => z * Width + x;

    // The width's reciprocal in 64-bit fixed point: a cell's row is the high half of its index times it, the same as
    // dividing for every index a grid can hold, without a division on the way of every step and push.
    readonly ulong rowDivisor;

    /// <summary>The column and row of cell <paramref name="i"/>.</summary>
    (int X, int Z) Coords(int i)
    {
        var z = Width > 1 ? (int)Math.BigMul(rowDivisor, (uint)i, out _) : i;
        return (i - z * Width, z);
    }
    bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    Vector2 Centre(int x, int z) => new(MinX + (x + 0.5f) * Cell, MinZ + (z + 0.5f) * Cell);
    public Vector3 CellPoint(int i) { var (x, z) = Coords(i); var c = Centre(x, z); return new Vector3(c.X, height[i], c.Y); }
    public int RegionOf(int i) => region[i];

    bool Linked(int a, int b) => walk[a] && walk[b] && MathF.Abs(height[a] - height[b]) <= Settings.StepHeight;

    public bool TryCell(Vector3 p, out int index)
    {
        var x = (int)MathF.Floor((p.X - MinX) / Cell);
        var z = (int)MathF.Floor((p.Z - MinZ) / Cell);
        index = Inside(x, z) ? Index(x, z) : -1;
        return index >= 0;
    }

    /// <summary>The walkable cell under a point, when its surface is within reach of the point's height.</summary>
    public bool TryWalkableCell(Vector3 p, out int index) =>
        TryCell(p, out index) && walk[index] && MathF.Abs(height[index] - p.Y) <= Settings.AgentHeight;

    /// <summary>Surface height at a point of (or on the border of) a walkable cell, blended with linked neighbours so slopes are smooth.</summary>
    public float HeightAt(Vector3 p, int cell) => HeightAt((p.X - MinX) / Cell, (p.Z - MinZ) / Cell, cell);

    /// <summary>The same from the point's position in cells.</summary>
    float HeightAt(float cellsX, float cellsZ, int cell)
    {
        var fx = cellsX - 0.5f;
        var fz = cellsZ - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        if (!Inside(x0, z0) || !Inside(x0 + 1, z0 + 1)) return height[cell];
        int a = Index(x0, z0), b = Index(x0 + 1, z0), c = Index(x0, z0 + 1), d = Index(x0 + 1, z0 + 1);
        // The four cells are the cell and neighbours of it; a cell linked all round is linked to each.
        if (links[cell] != 0xFF &&
            (!Linked(cell, a) && a != cell || !Linked(cell, b) && b != cell || !Linked(cell, c) && c != cell || !Linked(cell, d) && d != cell))
            return height[cell];
        var tx = fx - x0;
        var tz = fz - z0;
        return (height[a] * (1 - tx) + height[b] * tx) * (1 - tz) + (height[c] * (1 - tx) + height[d] * tx) * tz;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (three-dimensional) of <paramref name="p"/>.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        var cx = (int)MathF.Floor((p.X - MinX) / Cell);
        var cz = (int)MathF.Floor((p.Z - MinZ) / Cell);
        var rings = (int)MathF.Min(MathF.Ceiling(maxDistance / Cell) + 1, Width + Depth + Math.Abs(cx) + Math.Abs(cz));
        var best = float.MaxValue;
        for (var r = 0; r <= rings; r++)
        {
            // Cells of ring r are at least (r - 1) cells away; stop once that is beyond the best found.
            if ((r - 1) * Cell > MathF.Min(best, maxDistance)) break;
            for (var z = cz - r; z <= cz + r; z++)
            for (var x = cx - r; x <= cx + r; x++)
            {
                if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !Inside(x, z)) continue;
                var i = Index(x, z);
                if (!walk[i]) continue;
                var q = ClosestInCell(x, z, p);
                var dd = Vector3.Distance(q, p);
                if (dd <= maxDistance && dd < best) { best = dd; point = q; cell = i; }
            }
        }
        if (cell < 0) return false;
        // A point on the far border of its cell lies, by the cell arithmetic, in the next one; where that one is not
        // walkable the point is moved just inside, or an agent standing there could never step along the border.
        if (!TryCell(point, out var under) || under != cell && !walk[under]) point = JustInside(point, cell);
        point.Y = HeightAt(point, cell);
        return true;
    }

    /// <summary>The point moved by the least amount that puts it, by <see cref="TryCell"/>, in <paramref name="cell"/>.</summary>
    Vector3 JustInside(Vector3 p, int cell)
    {
        var (x, z) = Coords(cell);
        for (var k = 0; k < 8 && (int)MathF.Floor((p.X - MinX) / Cell) > x; k++) p.X = MathF.BitDecrement(p.X);
        for (var k = 0; k < 8 && (int)MathF.Floor((p.X - MinX) / Cell) < x; k++) p.X = MathF.BitIncrement(p.X);
        for (var k = 0; k < 8 && (int)MathF.Floor((p.Z - MinZ) / Cell) > z; k++) p.Z = MathF.BitDecrement(p.Z);
        for (var k = 0; k < 8 && (int)MathF.Floor((p.Z - MinZ) / Cell) < z; k++) p.Z = MathF.BitIncrement(p.Z);
        return p;
    }

    Vector3 ClosestInCell(int x, int z, Vector3 p)
    {
        var minX = MinX + x * Cell;
        var minZ = MinZ + z * Cell;
        return new Vector3(Math.Clamp(p.X, minX, minX + Cell), height[Index(x, z)], Math.Clamp(p.Z, minZ, minZ + Cell));
    }

    // ---------------------------------------------------------------- movement

    /// <summary>Where a step from <paramref name="from"/> (on a walkable cell) towards <paramref name="to"/> ends: there, or sliding along an edge.</summary>
    public Vector3 Constrain(Vector3 from, int fromCell, Vector3 to, out int cell)
    {
        cell = fromCell;
        if (Step(fromCell, to, out var c, out var at)) { cell = c; return at; }
        if (Step(fromCell, new Vector3(to.X, from.Y, from.Z), out c, out at)) { cell = c; return at; }
        if (Step(fromCell, new Vector3(from.X, from.Y, to.Z), out c, out at)) { cell = c; return at; }
        return from;
    }

    /// <summary>Whether a step from cell <paramref name="fromCell"/> to <paramref name="to"/> is allowed, and where on the surface it ends.</summary>
    bool Step(int fromCell, Vector3 to, out int cell, out Vector3 at)
    {
        at = default;
        var cellsX = (to.X - MinX) / Cell;
        var cellsZ = (to.Z - MinZ) / Cell;
        int x = (int)MathF.Floor(cellsX), z = (int)MathF.Floor(cellsZ);
        cell = Inside(x, z) ? Index(x, z) : -1;
        if (cell < 0 || !walk[cell]) return false;
        // A step may cross a few cells at high speed: every cell on the way must be linked to the last.
        if (cell != fromCell && !Clear(CellPoint(fromCell), to, fromCell)) return false;
        at = new Vector3(to.X, HeightAt(cellsX, cellsZ, cell), to.Z);
        return true;
    }

    /// <summary>
    /// Whether an agent can walk straight from <paramref name="a"/> to <paramref name="b"/>; without
    /// <paramref name="openBoxes"/> the line is walked step by step even where the grid is open all round.
    /// </summary>
    public bool StraightWalkable(Vector3 a, Vector3 b, bool openBoxes = true) => TryCell(a, out var c) && walk[c] && Clear(a, b, c, openBoxes);

    /// <summary>A straight walkable line from a point of cell <paramref name="fromCell"/> to <paramref name="b"/>.</summary>
    bool Clear(Vector3 a, Vector3 b, int fromCell, bool openBoxes = true)
    {
        var delta = new Vector2(b.X - a.X, b.Z - a.Z);
        if (openBoxes && InOpenBox(a, delta, fromCell)) return true;
        var len = delta.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.25f)));
        var last = fromCell;
        for (var s = 1; s <= steps; s++)
        {
            var t = (float)s / steps;
            if (!TryCell(new Vector3(a.X + delta.X * t, 0, a.Z + delta.Y * t), out var c) || !walk[c]) return false;
            if (c != last)
            {
                if (!Linked(last, c)) return false;
                // Diagonal moves must not cut a blocked corner.
                var ((lx, lz), (cx, cz)) = (Coords(last), Coords(c));
                if (lx != cx && lz != cz && (!Linked(last, Index(cx, lz)) || !Linked(last, Index(lx, cz)))) return false;
                last = c;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether the cells of the walk from <paramref name="a"/> by <paramref name="delta"/> (and the cell it starts from)
    /// lie in a box of cells linked all round, where every step of <see cref="Clear"/> passes. The walk's points lie
    /// between its first and last, rounding included, so the box of those two cells holds them all.
    /// </summary>
    bool InOpenBox(Vector3 a, Vector2 delta, int fromCell)
    {
        int ax = (int)MathF.Floor((a.X - MinX) / Cell), az = (int)MathF.Floor((a.Z - MinZ) / Cell);
        int ex = (int)MathF.Floor((a.X + delta.X - MinX) / Cell), ez = (int)MathF.Floor((a.Z + delta.Y - MinZ) / Cell);
        var (fx, fz) = Coords(fromCell);
        int x0 = Math.Min(Math.Min(ax, ex), fx), x1 = Math.Max(Math.Max(ax, ex), fx);
        int z0 = Math.Min(Math.Min(az, ez), fz), z1 = Math.Max(Math.Max(az, ez), fz);
        return Inside(x0, z0) && Inside(x1, z1) && openCells.AllOpen(x0, z0, x1, z1);
    }

    // ---------------------------------------------------------------- paths

    /// <summary>Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>; the start and end are corners.</summary>
    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Ends(from, to, out var start, out var startCell, out var end, out var endCell, out var complete)) return NavMeshPathStatus.PathInvalid;
        if (!complete)
        {
            endCell = NearestInRegion(to, region[startCell]);
            end = CellPoint(endCell);
        }
        // In the open the straight line is the path.
        if (Clear(start, end, startCell))
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
            return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        }
        if (!AStar(startCell, endCell)) return NavMeshPathStatus.PathInvalid;

        var cells = route;
        cells.Clear();
        for (var c = endCell; c != startCell; c = parent[c]) cells.Add(c);
        cells.Reverse();
        points.Clear();
        points.Add((start, startCell));
        // Only the cells where the grid route turns can become corners; straight runs between them are skipped.
        for (var i = 0; i < cells.Count - 1; i++)
        {
            var prev = i == 0 ? startCell : cells[i - 1];
            var next = cells[i + 1];
            var c = cells[i];
            var ((px, pz), (cx, cz), (nx, nz)) = (Coords(prev), Coords(c), Coords(next));
            var turns = cx - px != nx - cx || cz - pz != nz - cz;
            if (turns) points.Add((CellPoint(c), c));
        }
        points.Add((end, endCell));

        corners.Add(start);
        var anchor = 0;
        for (var k = 1; k < points.Count - 1; k++)
        {
            if (Clear(points[anchor].P, points[k + 1].P, points[anchor].Cell)) continue;
            corners.Add(points[k].P);
            anchor = k;
        }
        if (points.Count > 1 || Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
        return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>
    /// Whether <see cref="FindPath"/> would find a complete path, told without searching it: the ends lie in one
    /// connected area, and within one area a path always exists.
    /// </summary>
    public bool CompletePathExists(Vector3 from, Vector3 to) => Ends(from, to, out _, out _, out _, out _, out var complete) && complete;

    /// <summary>Where a path between two points starts and ends on the surface; false when the start is off it.</summary>
    bool Ends(Vector3 from, Vector3 to, out Vector3 start, out int startCell, out Vector3 end, out int endCell, out bool complete)
    {
        end = default;
        endCell = -1;
        complete = false;
        if (!Sample(from, Math.Max(Cell, Settings.AgentRadius) * 2f, out start, out startCell)) return false;
        complete = Sample(to, Cell * 4f + Settings.AgentHeight, out end, out endCell) && region[endCell] == region[startCell]
            && Reaches(end, to);
        return true;
    }

    /// <summary>
    /// Whether a path ending at <paramref name="end"/> reaches <paramref name="target"/>: as near as an agent may come
    /// to it on the floor. The nearest walkable point to a target up on a wall lies at the wall's foot, short of it.
    /// </summary>
    bool Reaches(Vector3 end, Vector3 target) =>
        new Vector2(end.X - target.X, end.Z - target.Z).Length() <= Settings.AgentRadius + Cell
        && MathF.Abs(end.Y - target.Y) <= Settings.AgentHeight / 2f;

    int NearestInRegion(Vector3 target, int wanted)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < walk.Length; i++)
        {
            if (region[i] != wanted) continue;
            var p = CellPoint(i);
            var d = (p.X - target.X) * (p.X - target.X) + (p.Z - target.Z) * (p.Z - target.Z);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    bool AStar(int start, int goal)
    {
        var n = walk.Length;
        if (g.Length != n) { g = new float[n]; parent = new int[n]; stamp = new int[n]; closed = new int[n]; search = 0; }
        search++;
        open.Clear();
        g[start] = 0;
        parent[start] = start;
        stamp[start] = search;
        var (gx, gz) = Coords(goal);
        var (sx, sz) = Coords(start);
        open.Enqueue(start, Heuristic(sx, sz, gx, gz));
        while (open.TryDequeue(out var c, out _))
        {
            if (c == goal) return true;
            if (closed[c] == search) continue;
            closed[c] = search;
            var m = links[c];
            for (var k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0) continue;
                var j = c + offsets[k];
                var cost = g[c] + (k < 4 ? 1f : 1.4142135f);
                if (stamp[j] == search && cost >= g[j]) continue;
                stamp[j] = search;
                g[j] = cost;
                parent[j] = c;
                var (jx, jz) = Coords(j);
                open.Enqueue(j, cost + Heuristic(jx, jz, gx, gz));
            }
        }
        return false;
    }

    static float Heuristic(int ax, int az, int bx, int bz)
    {
        var dx = Math.Abs(ax - bx);
        var dz = Math.Abs(az - bz);
        // A hair above the true distance breaks ties towards the goal, so far fewer equal cells are opened.
        return (Math.Max(dx, dz) + 0.41421354f * Math.Min(dx, dz)) * 1.001f;
    }
}

using System.Numerics;

namespace Marrowgate.Engine.Navigation;

/// <summary>
/// Crowd separation for one frame. The agents are counted by the square cell they stand in into a table sized to the
/// crowd (its cells, or a hash of them when it is spread wide), and every pair of avoiding agents in neighbouring
/// cells is listed once, in a fixed order (by the first agent, then the neighbouring cells, then the order within a
/// cell). Each pass walks that list over flat copies of the agents' positions, so finding the neighbours of one agent
/// costs the same in a crowd of ten or of a thousand, a pass touches an agent only to push it, and nothing is made
/// once the tables are as big as the crowd.
/// </summary>
internal sealed class CrowdGrid
{
    /// <summary>What a push reads and writes of one agent, side by side so a pair's two agents are two loads.</summary>
    struct Member
    {
        public float X, Y, Z, Radius, Height;
        public int Priority, Order;
        // The agent's surface and cell: pushes are worked out on these copies and handed back once, after the passes.
        public int Cell;
        public NavGrid? Grid;
        public bool Nudged;
    }

    int mask;
    // The cells a packed crowd covers, when its table is one of cells (see Build).
    int originX, originZ, lastX, lastZ, width;
    int[] starts = new int[1];
    int[] order = [];
    int[] ends = [];
    int[] cellX = [], cellZ = [], keys = [], orders = [];
    bool[] avoiding = [];
    Member[] members = [];
    int[] pairs = [];
    int pairCount;
    const int PairsPerAgent = 16;

    public static int Cell(float coordinate, float size) => (int)MathF.Floor(coordinate / size);

    static int Hash(int x, int z) => unchecked(x * 73856093 ^ z * 19349663);

    /// <summary>Pushes overlapping agents apart in <paramref name="passes"/> passes, each over the pairs found at the start, after a frame of <paramref name="dt"/> seconds.</summary>
    public void Separate(List<NavMeshAgent> agents, float size, int passes, float dt)
    {
        Build(agents, size);
        var m = members;
        var p = pairs;
        for (var pass = 0; pass < passes; pass++)
            for (var k = 0; k < pairCount; k += 2)
                Push(ref m[p[k]], ref m[p[k + 1]]);
        for (var i = 0; i < agents.Count; i++)
            if (m[i].Nudged) agents[i].Nudged(new Vector3(m[i].X, m[i].Y, m[i].Z), m[i].Cell, dt);
    }

    /// <summary>Sorts the avoiding agents (by their next positions) into cells of <paramref name="size"/> metres and lists their pairs.</summary>
    void Build(List<NavMeshAgent> agents, float size)
    {
        var n = agents.Count;
        if (order.Length < n) Grow(Math.Max(n, order.Length * 2));
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var agent = agents[i];
            var p = agent.NextPosition;
            ref var m = ref members[i];
            m.X = p.X;
            m.Y = p.Y;
            m.Z = p.Z;
            m.Radius = agent.Radius;
            m.Height = agent.Height;
            m.Priority = agent.AvoidancePriority;
            m.Order = orders[i] = agent.Order;
            m.Grid = agent.SurfaceGrid;
            m.Cell = agent.SurfaceCell;
            m.Nudged = false;
            avoiding[i] = agent.ObstacleAvoidance;
            var cx = Cell(p.X, size);
            var cz = Cell(p.Z, size);
            cellX[i] = cx;
            cellZ[i] = cz;
            minX = Math.Min(minX, cx);
            maxX = Math.Max(maxX, cx);
            minZ = Math.Min(minZ, cz);
            maxZ = Math.Max(maxZ, cz);
        }
        // A crowd packed into few cells gets a table of exactly its cells, one run per cell and no two cells sharing
        // one; a crowd spread wide is counted by a hash of its cells into a table twice its size.
        long spanX = (long)maxX - minX + 1, spanZ = (long)maxZ - minZ + 1;
        var dense = spanX * spanZ <= 4L * n;
        int table;
        if (dense)
        {
            table = (int)(spanX * spanZ);
            (originX, originZ, width) = (minX, minZ, (int)spanX);
            (lastX, lastZ) = (maxX, maxZ);
        }
        else
        {
            table = 1;
            while (table < n * 2) table <<= 1;
            mask = table - 1;
        }
        // Only agents that avoid are counted into the cells: the others are in no pair.
        Array.Clear(starts, 0, table + 1);
        for (var i = 0; i < n; i++)
        {
            if (!avoiding[i]) continue;
            var key = dense ? DenseKey(cellX[i], cellZ[i]) : Hash(cellX[i], cellZ[i]) & mask;
            keys[i] = key;
            starts[key + 1]++;
        }
        for (var k = 0; k < table; k++) starts[k + 1] += starts[k];
        Array.Copy(starts, 1, ends, 0, table);
        // Filled from the back of each cell's run, so a run keeps the agents' order.
        for (var i = n - 1; i >= 0; i--)
            if (avoiding[i]) order[--ends[keys[i]]] = i;

        pairCount = 0;
        for (var a = 0; a < n; a++)
        {
            if (!avoiding[a]) continue;
            int ax = cellX[a], az = cellZ[a], orderA = orders[a];
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int kx = ax + dx, kz = az + dz;
                int key;
                if (!dense) key = Hash(kx, kz) & mask;
                else if (kx < originX || kx > lastX || kz < originZ || kz > lastZ) continue;
                else key = DenseKey(kx, kz);
                int from = starts[key], to = starts[key + 1];
                if (pairCount + 2 * (to - from) > pairs.Length) Array.Resize(ref pairs, Math.Max(Math.Max(64, pairs.Length * 2), pairCount + 2 * (to - from)));
                // Every candidate is written and kept only when it pairs, so the list grows without a branch to
                // mispredict: whether a neighbour comes later in the crowd is as good as a coin toss. A run of the
                // cell table holds only its own cell; a run of the hash table may hold other cells too.
                for (var at = from; at < to; at++)
                {
                    var b = order[at];
                    var pairing = orderA < orders[b] & (dense || cellX[b] == kx & cellZ[b] == kz);
                    pairs[pairCount] = a;
                    pairs[pairCount + 1] = b;
                    pairCount += pairing ? 2 : 0;
                }
            }
        }
    }

    int DenseKey(int cx, int cz) => (cz - originZ) * width + (cx - originX);

    void Grow(int room)
    {
        // Either table has at most four entries an agent (a hash table is the least power of two over twice the
        // crowd), so a crowd whose shape changes from frame to frame never makes a new one.
        starts = new int[4 * room + 1];
        ends = new int[4 * room + 1];
        order = new int[room];
        cellX = new int[room];
        cellZ = new int[room];
        keys = new int[room];
        orders = new int[room];
        avoiding = new bool[room];
        members = new Member[room];
        // Room for the pairs of a packed crowd, so the list does not grow while a crowd closes in.
        if (pairs.Length < room * PairsPerAgent * 2) pairs = new int[room * PairsPerAgent * 2];
    }

    /// <summary>Pushes two overlapping agents apart, less so for the more important (lower priority number) one.</summary>
    static void Push(ref Member a, ref Member b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var min = a.Radius + b.Radius;
        // Most listed pairs are well apart: told so without a square root (the margin covers rounding).
        if (d.LengthSquared() > min * min * 1.0001f) return;
        var len = d.Length();
        if (len >= min || MathF.Abs(a.Y - b.Y) > MathF.Max(a.Height, b.Height)) return;
        // Two agents on the very same point: split them along a fixed direction chosen from their order.
        var dir = len > 1e-5f ? d / len : (a.Order < b.Order ? Vector2.UnitX : -Vector2.UnitX);
        var overlap = min - len;
        var wa = a.Priority >= b.Priority ? 0.5f : 0.25f;
        var wb = b.Priority >= a.Priority ? 0.5f : 0.25f;
        var scale = 1f / (wa + wb);
        Nudge(ref a, new Vector3(-dir.X, 0, -dir.Y) * (overlap * wa * scale));
        Nudge(ref b, new Vector3(dir.X, 0, dir.Y) * (overlap * wb * scale));
    }

    /// <summary>A push kept on the agent's surface.</summary>
    static void Nudge(ref Member m, Vector3 offset)
    {
        if (m.Grid is not { } grid || m.Cell < 0) return;
        var p = new Vector3(m.X, m.Y, m.Z);
        p = grid.Constrain(p, m.Cell, p + offset, out m.Cell);
        m.X = p.X;
        m.Y = p.Y;
        m.Z = p.Z;
        m.Nudged = true;
    }
}

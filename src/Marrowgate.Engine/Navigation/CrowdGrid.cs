namespace Marrowgate.Engine.Navigation;

/// <summary>
/// The agents of a frame by the square cell they stand in, for crowd separation: counted into a table sized to the
/// crowd each frame, so finding the neighbours of one agent costs the same in a crowd of ten or of a thousand, and
/// nothing is made once the table is as big as the crowd. A cell lists its agents in the order they were given.
/// </summary>
internal sealed class CrowdGrid
{
    int mask;
    int[] starts = new int[1];
    int[] order = [];
    int[] ends = [];
    int[] cellX = [], cellZ = [], keys = [], orders = [];
    bool[] avoiding = [];

    public static int Cell(float coordinate, float size) => (int)MathF.Floor(coordinate / size);

    static int Hash(int x, int z) => unchecked(x * 73856093 ^ z * 19349663);

    /// <summary>Sorts the agents (by their next positions) into cells of <paramref name="size"/> metres.</summary>
    public void Build(List<NavMeshAgent> agents, float size)
    {
        var n = agents.Count;
        var table = 1;
        while (table < n * 2) table <<= 1;
        mask = table - 1;
        if (starts.Length < table + 1) starts = new int[table + 1];
        else Array.Clear(starts, 0, table + 1);
        if (order.Length < n)
        {
            var room = Math.Max(n, order.Length * 2);
            order = new int[room];
            cellX = new int[room];
            cellZ = new int[room];
            keys = new int[room];
            orders = new int[room];
            avoiding = new bool[room];
        }
        for (var i = 0; i < n; i++)
        {
            var agent = agents[i];
            var p = agent.NextPosition;
            orders[i] = agent.Order;
            avoiding[i] = agent.ObstacleAvoidance;
            var x = Cell(p.X, size);
            var z = Cell(p.Z, size);
            cellX[i] = x;
            cellZ[i] = z;
            var key = Hash(x, z) & mask;
            keys[i] = key;
            starts[key + 1]++;
        }
        for (var k = 0; k < table; k++) starts[k + 1] += starts[k];
        if (ends.Length < table) ends = new int[starts.Length];
        Array.Copy(starts, 1, ends, 0, table);
        // Filled from the back of each cell's run, so a run keeps the agents' order.
        for (var i = n - 1; i >= 0; i--) order[--ends[keys[i]]] = i;
    }

    /// <summary>
    /// The avoiding agents standing in one cell that come after <paramref name="after"/> in the agents' order, as
    /// indices into the list given to <see cref="Build"/>; read from the table, so the others cost no look at an agent.
    /// </summary>
    public Walk In(int x, int z, int after)
    {
        var key = Hash(x, z) & mask;
        return new Walk(this, x, z, after, starts[key], starts[key + 1]);
    }

    public struct Walk(CrowdGrid grid, int x, int z, int after, int from, int to)
    {
        int at = from;

        public bool Next(out int index)
        {
            while (at < to)
            {
                var i = grid.order[at++];
                if (grid.cellX[i] != x || grid.cellZ[i] != z || grid.orders[i] <= after || !grid.avoiding[i]) continue;
                index = i;
                return true;
            }
            index = -1;
            return false;
        }
    }
}

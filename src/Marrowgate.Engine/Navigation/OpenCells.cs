namespace Marrowgate.Engine.Navigation;

/// <summary>
/// Where a grid is open: a summed-area table of the cells that are not linked to all eight neighbours. A box of
/// cells with none of those holds no edge, wall or step, so any straight walk inside it is clear; one look at four
/// corners of the table answers that for a box of any size.
/// </summary>
internal sealed class OpenCells
{
    readonly int width;
    readonly int[] closedBefore;

    public OpenCells(int width, int depth)
    {
        this.width = width;
        closedBefore = new int[(width + 1) * (depth + 1)];
    }

    /// <summary>Counts again from the cells' link masks (bit k: the step to neighbour k is allowed).</summary>
    public void Count(byte[] links)
    {
        var stride = width + 1;
        var depth = links.Length / width;
        for (var z = 0; z < depth; z++)
        {
            var row = 0;
            for (var x = 0; x < width; x++)
            {
                if (links[z * width + x] != 0xFF) row++;
                closedBefore[(z + 1) * stride + x + 1] = closedBefore[z * stride + x + 1] + row;
            }
        }
    }

    /// <summary>Whether every cell from (x0, z0) to (x1, z1), both included, is linked all round.</summary>
    public bool AllOpen(int x0, int z0, int x1, int z1)
    {
        var stride = width + 1;
        return closedBefore[(z1 + 1) * stride + x1 + 1] - closedBefore[z0 * stride + x1 + 1]
            - closedBefore[(z1 + 1) * stride + x0] + closedBefore[z0 * stride + x0] == 0;
    }
}

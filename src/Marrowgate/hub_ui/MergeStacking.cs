using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// How the inventory screens' merge mode stacks equal items: groups in the order their first item appears, each cut
/// into threes best first (so the best three merge and a weaker remainder waits), every three handed over worst
/// first; and how a merging stack holds its tiles on its places while its sequence moves them.
/// </summary>
public static class MergeStacking
{
    public const int StackSize = 3;

    public static IEnumerable<List<T>> Chunks<T, TKey>(IEnumerable<T> items, Func<T, TKey> key, Func<T, int> level)
    {
        foreach (var group in items.GroupBy(key))
        {
            var bestFirst = group.OrderByDescending(level).ToList();
            for (var start = 0; start < bestFirst.Count; start += StackSize)
                yield return bestFirst.Skip(start).Take(StackSize).OrderBy(level).ToList();
        }
    }

    /// <summary>Each tile goes under its place, at its own size, so it moves with the stack from now on.</summary>
    public static void Pin(IReadOnlyList<MergableDisplayItem> tiles, RectTransform[] places)
    {
        for (var i = 0; i < tiles.Count && i < places.Length; i++)
        {
            tiles[i].Transform.SetParent(places[i].Transform);
            tiles[i].Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}

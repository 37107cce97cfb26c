namespace Marrowgate.GeneralGameplay;

/// <summary>Bounds of the one rarity scale shared by every item.</summary>
public static class RarityScale
{
    /// <summary>The number of rarities; computed rarities are clamped to 0 .. Count - 1.</summary>
    public const int Count = 8;

    public const int Top = Count - 1;

    public static ItemRarity Clamp(int value) => (ItemRarity)Math.Clamp(value, 0, Top);
}

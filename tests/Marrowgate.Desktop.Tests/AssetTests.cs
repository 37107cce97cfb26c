/*
 * Checks two guards of the desktop renderer: which asset names count as plain, and which part of a
 * sprite sheet an icon number selects.
 */
using Marrowgate.Desktop.Rendering;
using Marrowgate.Desktop.Rendering.Interface;

namespace Marrowgate.Desktop.Tests;

public class AssetTests
{
    [Theory]
    [InlineData("coin", true)]
    [InlineData("DejaVuSans-Bold.ttf", true)]
    [InlineData("", false)]
    [InlineData("../prefs", false)]
    [InlineData("..", false)]
    [InlineData("icons/coin", false)]
    [InlineData("icons\\coin", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("coin\0.png", false)]
    public void OnlyPlainNamesReachTheAssetFolders(string id, bool plain) => Assert.Equal(plain, AssetNames.IsPlain(id));

    /// <summary>
    /// Cells are as wide as the sheet is high: icon 3 starts at 3 * 64 = 192 and needs a width of
    /// 256, so 250 is refused. For int.MaxValue a 32-bit product would wrap to -64.
    /// </summary>
    [Theory]
    // sheet width, height, icon, expected cell x (null: no such icon)
    [InlineData(256, 64, 0, 0f)]
    [InlineData(256, 64, 3, 192f)]
    [InlineData(256, 64, 4, null)]
    [InlineData(250, 64, 3, null)]
    [InlineData(256, 64, -1, null)]
    [InlineData(256, 0, 0, null)]
    [InlineData(256, 64, int.MaxValue, null)]
    public void SheetIconsAreSquaresSideBySide(int width, int height, int index, float? x)
    {
        var cell = SpriteLibrary.CellOf(width, height, index);
        Assert.Equal(x, cell?.X);
        if (cell is { } c) Assert.Equal((0f, (float)height, (float)height), (c.Y, c.Width, c.Height));
    }
}

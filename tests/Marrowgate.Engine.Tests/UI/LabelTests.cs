/*
 * Checks how a Label turns text, tags and settings into positioned runs, and how it follows its
 * localized string. The layout tests read the runs, line count or font size from Layout, with
 * numbers that follow from the fixed glyph estimate, so no real font matters. The localization
 * test switches the selected locale back and forth, and each step there depends on the locale the
 * previous one left.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

/// <summary>Measured with the headless estimate: a glyph is half its size wide, a line 1.2 sizes tall.</summary>
public sealed class LabelTests : UITest
{
    Label MakeLabel(string text, float width, float height, float size = 10f)
    {
        var label = MakeRect(MakeCanvas(), "Label", 0, 0, width, height).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    /// <summary>
    /// The offset is the free room times 0, a half or 1: (100 - 20) / 2 = 40 across and (100 - 12)
    /// / 2 = 44 down.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0, 0)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 40, 44)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 80, 88)]
    public void AlignsTheTextInsideItsRectangle(HorizontalAlignment h, VerticalAlignment v, float x, float y)
    {
        var label = MakeLabel("abcd", 100, 100); // 20 wide, 12 tall
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;
        var run = Assert.Single(label.Layout().Runs);
        Assert.Equal(new Vector2(x, y), run.Position);
    }

    [Fact]
    public void WrapsAtSpacesAndCutsWordsLongerThanALine()
    {
        var label = MakeLabel("aaaa bbbb cccccccccccc", 50, 200); // 10 glyphs a line
        var layout = label.Layout();
        // The space at a break belongs to neither line, and the twelve-letter word is cut after
        // the tenth glyph.
        Assert.Equal(["aaaa bbbb", "cccccccccc", "cc"], layout.Runs.Select(r => r.Text));
        Assert.Equal([0f, 12f, 24f], layout.Runs.Select(r => r.Position.Y));
        Assert.Equal(3, layout.LineCount);

        label.Wrap = false;
        Assert.Single(label.Layout().Runs);
        // An explicit newline still breaks the line while wrapping is off.
        label.Text = "one\ntwo";
        Assert.Equal(2, label.Layout().LineCount);
    }

    [Fact]
    public void AnIconFlowsWithTheTextAndSitsOnTheLine()
    {
        var label = MakeLabel("<size=20>Big</size> <sprite=3>x", 500, 100);
        // At scale 1 the icon is as tall as the 10-unit text around it, so its top sits 10 above
        // the bottom of the 24-unit line.
        label.SpriteScale = 1f;
        var runs = label.Layout().Runs;
        Assert.Equal(["Big", " ", "", "x"], runs.Select(r => r.Text));
        var icon = runs[2];
        Assert.Equal(3, icon.Sprite);
        // "Big" takes three glyphs of 10 at size 20, and the space after the closing tag takes 5
        // at size 10.
        Assert.Equal(30f + 5f, icon.Position.X);
        Assert.Equal(24f - 10f, icon.Position.Y); // the line is as tall as the 20-unit text
    }

    [Fact]
    public void AnAlignTagAlignsTheLinesThatStartInIt()
    {
        var label = MakeLabel("Free in<br><align=\"center\">2h</align>", 100, 100);
        var runs = label.Layout().Runs;
        Assert.Equal(["Free in", "2h"], runs.Select(r => r.Text));
        Assert.Equal(0f, runs[0].Position.X);
        // "2h" is 10 wide, so centring gives (100 - 10) / 2.
        Assert.Equal(45f, runs[1].Position.X);
    }

    /// <summary>
    /// Sizes come out whole: 33 gives a line of 39.6, while 34 would need 40.8 of the 40 available.
    /// The size set by the helper plays no part.
    /// </summary>
    [Theory]
    [InlineData("short", 100, 40, 33f)]      // grows until the line height (1.2 × size) reaches the height
    [InlineData("a much longer text that wraps", 100, 40, 13f)] // two lines of 15 glyphs; at 14 it needs three
    [InlineData("x", 1, 1, 4f)]              // never below the minimum
    public void AutoSizePicksTheLargestSizeThatFits(string text, float width, float height, float expected)
    {
        var label = MakeLabel(text, width, height);
        label.AutoSize = true;
        label.MinFontSize = 4;
        label.MaxFontSize = 40;
        Assert.Equal(expected, label.Layout().FontSize);
    }

    [Fact]
    public void ABoundLabelRefreshesOnARealLocaleChangeOnly()
    {
        var source = new MemoryStringTableSource()
            .AddLocale(new Locale("en", "English"))
            .AddLocale(new Locale("de", "Deutsch", "Serif"))
            .AddTable("en", "ui", """{ "level": "Level {n}" }""")
            .AddTable("de", "ui", """{ "level": "Stufe {n}" }""");
        Host.Invoke(() => Localizer.Initialize(source, "en"));
        var label = MakeLabel("", 500, 50);
        var text = new LocalizedString("ui", "level").Set("n", 4);
        label.LocalizedText = text;
        Assert.Equal("Level 4", label.Text);

        // Text written by hand shows whether a refresh ran: selecting the current locale again
        // must leave it, and a real change must overwrite it.
        label.Text = "changed by hand";
        Host.Invoke(() => Localizer.SelectedLocale = Localizer.Find("en"));
        Assert.Equal("changed by hand", label.Text);

        Host.Invoke(() => Localizer.SelectedLocale = Localizer.Find("de"));
        Assert.Equal("Stufe 4", label.Text);
        Assert.Equal("Serif", label.EffectiveFont);
        // Changing an argument refreshes the bound label at once, with no locale change or frame
        // in between.
        text.Set("n", 5);
        Assert.Equal("Stufe 5", label.Text);

        // A copy of the live label follows the locale on its own.
        var copy = GameObject.Instantiate(label.GameObject, label.Transform.Parent).GetComponent<Label>()!;
        // Clearing the copy first proves that the text checked below comes from its own refresh
        // and was not merely copied.
        copy.Text = "";
        Host.Invoke(() => Localizer.SelectedLocale = Localizer.Find("en"));
        Assert.Equal("Level 5", copy.Text);
        copy.GameObject.Destroy();
        // Going back to German makes the later switch to English a real change; otherwise the
        // final check would pass even if the destroyed label were still listening.
        Host.Invoke(() => Localizer.SelectedLocale = Localizer.Find("de"));

        // A destroyed label lets go of the locale.
        label.GameObject.Destroy();
        Step();
        Host.Invoke(() => Localizer.SelectedLocale = Localizer.Find("en"));
        Assert.Equal("Stufe 5", label.Text);
    }

    [Fact]
    public void LabelsLetThePointerThroughByDefault()
    {
        var canvas = MakeCanvas();
        var back = MakeImage(canvas, "Back", 0, 0, 500, 500);
        // The caption covers the whole image and lies above it, so it would be the hit if labels
        // took raycasts.
        MakeRect(back, "Caption", 0, 0, 500, 500).AddComponent<Label>().Text = "Tap";
        Assert.Same(back, UI.Raycast(new Vector2(10, 10)));
    }
}

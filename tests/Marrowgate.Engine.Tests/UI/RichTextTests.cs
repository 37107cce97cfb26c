using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs written as "text|size|colour hex|b" (b when bold), "#N|size" for icon N or "@ID|size" for the sprite ID.</summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", ["plain|10|#FFFFFFFF|"] },
        { "a <b>bold</b> word", ["a |10|#FFFFFFFF|", "bold|10|#FFFFFFFF|b", " word|10|#FFFFFFFF|"] },
        // Nested tags close innermost first; a percentage is of the size around it.
        { "<size=20>x<color=#FF0000>y<size=50%>z</size>w</color></size>v",
            ["x|20|#FFFFFFFF|", "y|20|#FF0000FF|", "z|10|#FF0000FF|", "w|20|#FF0000FF|", "v|10|#FFFFFFFF|"] },
        { "<color=yellow><b>5</b></color>", ["5|10|#FFEB04FF|b"] },
        { "Cash <sprite=2> 100", ["Cash |10|#FFFFFFFF|", "#2|10", " 100|10|#FFFFFFFF|"] },
        { "<size=75%><sprite=0></size>", ["#0|7.5"] },
        // Sizes relative to the text around them: points up or down, a fraction, em.
        { "8<size=-3>/9</size>", ["8|10|#FFFFFFFF|", "/9|7|#FFFFFFFF|"] },
        { "<size=+5>a</size><size=0.8>b</size><size=1.5em>c", ["a|15|#FFFFFFFF|", "b|8|#FFFFFFFF|", "c|15|#FFFFFFFF|"] },
        { "<sprite=0> Rare <alpha=#40>+5%", ["#0|10", " Rare |10|#FFFFFFFF|", "+5%|10|#FFFFFF40|"] },
        { "one<br>two", ["one\ntwo|10|#FFFFFFFF|"] },
        // A sprite by name, quoted or not, in the size around it.
        { "<sprite name=\"icon_Cash\"> 5", ["@icon_Cash|10", " 5|10|#FFFFFFFF|"] },
        { "<size=20><sprite name=icon_Gems></size>", ["@icon_Gems|20"] },
        // Unknown, malformed and unmatched tags stay as the text they are.
        { "<i>x</i>", ["<i>x</i>|10|#FFFFFFFF|"] },
        { "a < b > c", ["a < b > c|10|#FFFFFFFF|"] },
        { "<color=nope>x", ["<color=nope>x|10|#FFFFFFFF|"] },
        { "<size=0>x</b>", ["<size=0>x</b>|10|#FFFFFFFF|"] },
        { "open <b", ["open <b|10|#FFFFFFFF|"] },
        { "<sprite=x>", ["<sprite=x>|10|#FFFFFFFF|"] },
        { "<sprite name=\"\">", ["<sprite name=\"\">|10|#FFFFFFFF|"] },
        { "<sprite label=x>", ["<sprite label=x>|10|#FFFFFFFF|"] },
        { "<size=-30>x", ["<size=-30>x|10|#FFFFFFFF|"] },
        { "<alpha=25>x", ["<alpha=25>x|10|#FFFFFFFF|"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTagsIntoStyledRuns(string text, string[] expected)
    {
        var runs = RichText.Parse(text, 10f, Color.White);
        Assert.Equal(expected, runs.Select(Describe));
    }

    [Fact]
    public void StripLeavesWhatAReaderSees() =>
        Assert.Equal("2 letters <i>", RichText.Strip("<b>2</b> <color=red>letters</color> <i><sprite=1>"));

    static string Describe(TextRun r) => r.IsSprite
        ? (r.SpriteName is { } name ? $"@{name}" : $"#{r.Sprite}") + $"|{r.Size:0.##}"
        : $"{r.Text}|{r.Size:0.##}|{r.Color.ToHex()}|{(r.Bold ? "b" : "")}";
}

/*
 * Tests how TextFormat.Format fills templates from named values and a positional list, and that
 * numbers come out alike under any machine culture.
 */
using Marrowgate.Engine.Localization;

namespace Marrowgate.Engine.Tests.Localization;

public sealed class TextFormatTests
{
    /// <summary>
    /// A variable without a value stays in the text as written, and so does a brace that opens no
    /// valid variable. Doubled braces become single ones, so "{{n}}" gives "{n}" and not "5".
    /// </summary>
    [Theory]
    [InlineData("{n} coins", "5 coins")]
    [InlineData("{name} has {n}", "Ada has 5")]
    [InlineData("{ratio:0.00}x", "1.50x")]
    [InlineData("{0} and {1}", "first and 2")]
    [InlineData("{{n}} stays", "{n} stays")]
    [InlineData("{missing} stays", "{missing} stays")]
    [InlineData("{5} past the end", "{5} past the end")]
    [InlineData("open { brace", "open { brace")]
    [InlineData("{} empty", "{} empty")]
    [InlineData("no variables", "no variables")]
    public void FillsNamedAndPositionalVariables(string template, string expected)
    {
        var named = new Dictionary<string, object?> { ["n"] = 5, ["name"] = "Ada", ["ratio"] = 1.5 };
        Assert.Equal(expected, TextFormat.Format(template, named, ["first", 2]));
    }

    [Fact]
    public void NumbersIgnoreTheMachineCulture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 as "2,5", so a formatter that followed the current culture would
            // fail here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("2.5", TextFormat.Format("{0}", 2.5));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }
}

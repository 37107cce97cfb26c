/*
 * Pins the exact text that NumberConverter makes from money amounts and damage numbers. Money is
 * cut to its digits, while damage is rounded as long as it fits in six digits and is cut like
 * money above that. The tables feed value and expected text straight to static calls, so the cases
 * don't depend on each other. Only the culture test touches shared state, and it puts that back
 * when it ends.
 */
using System.Globalization;

namespace Marrowgate.Tests.Utility;

public class NumberConverterTests
{
    /// <summary>
    /// Digits are cut toward zero, not rounded: 1239 is 1.239K and shows as 1.23K, and -12345 shows
    /// as -12.34K. Asking for three decimals still gives two, and below 1000 the fraction goes
    /// entirely. The prefix stands before the minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "", false, "0")]
    [InlineData(999, 2, "", false, "999")]
    [InlineData(999.99, 2, "", false, "999")]
    [InlineData(1234, 2, "", false, "1.23K")]
    [InlineData(1234.9, 2, "", false, "1.23K")]
    [InlineData(1239, 2, "", false, "1.23K")]
    [InlineData(1234, 3, "", false, "1.23K")]
    [InlineData(12345, 2, "", false, "12.34K")]
    [InlineData(123456, 2, "", false, "123.45K")]
    [InlineData(1234567, 2, "", false, "1.23M")]
    [InlineData(1000, 2, "", false, "1.00K")]
    [InlineData(1000, 2, "", true, "1K")]
    [InlineData(1500, 2, "", false, "1.50K")]
    [InlineData(1500, 2, "", true, "1.5K")]
    [InlineData(1050, 2, "", true, "1.05K")]
    [InlineData(1000, 0, "<sprite=0>", true, "<sprite=0>1K")]
    [InlineData(12345, 0, "+", false, "+12K")]
    [InlineData(1e15, 2, "", false, "1.00Q")]
    [InlineData(1e18, 2, "", false, "1.00A")]
    [InlineData(1e78, 2, "", false, "1.00X")]
    [InlineData(-999, 2, "", false, "-999")]
    [InlineData(-12345, 2, "", false, "-12.34K")]
    [InlineData(-1234.9, 2, "+", false, "+-1.23K")]
    [InlineData(-0.5, 2, "", false, "0")]
    public void AmountsAreShortenedByCuttingDigits(double value, int decimals, string prefix, bool dropZeros, string text)
    {
        Assert.Equal(text, NumberConverter.ReturnIdleMoneyString(value, decimals, prefix, dropZeros));
        // The integer overload must agree with the double one, but only where the cast keeps the
        // value: no fraction and inside the int range.
        if (value == Math.Floor(value) && Math.Abs(value) < int.MaxValue)
            Assert.Equal(text, NumberConverter.ReturnIdleMoneyString((int)value, decimals, prefix, dropZeros));
    }

    /// <summary>
    /// The smallest int has no positive counterpart, so taking its absolute value as an int
    /// overflows. -2147483648 is -2.147 billion, cut to -2.14B.
    /// </summary>
    [Fact]
    public void TheIntegerFormCopesWithTheSmallestInteger() =>
        Assert.Equal("-2.14B", NumberConverter.ReturnIdleMoneyString(int.MinValue, 2, "", false));

    [Fact]
    public void ThePointIsAlwaysAFullStop()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a comma as the decimal sign, so text formatted with the current
            // culture would come out as 1,23M.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.23M", NumberConverter.ReturnIdleMoneyString(1234567.0, 2, "", false));
            Assert.Equal("1234", NumberConverter.ReturnDamageString(1234));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, and -0.3 loses its sign.
    /// From a million on, digits are cut: 123.456 million becomes 123.45M.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(-2.5, "-2")]
    [InlineData(-0.3, "0")]
    [InlineData(999999.4, "999999")]
    [InlineData(1000000, "1.00M")]
    [InlineData(123456789, "123.45M")]
    public void DamageIsWholeUpToSixDigitsRoundedHalfToEven(double value, string text) =>
        Assert.Equal(text, NumberConverter.ReturnDamageString(value));

    /// <summary>
    /// The index counts groups of three digits: 1e78 has 26 of them and ends in X, as index 26 does
    /// here. Letters repeat, so a suffix alone does not tell the size.
    /// </summary>
    [Theory]
    [InlineData(0, "X")]
    [InlineData(1, "K")]
    [InlineData(3, "B")]
    [InlineData(7, "B")]
    [InlineData(16, "K")]
    [InlineData(18, "M")]
    [InlineData(20, "O")]
    [InlineData(21, "P")]
    [InlineData(22, "R")]
    [InlineData(24, "Z")]
    [InlineData(25, "Y")]
    [InlineData(26, "X")]
    public void SuffixesFollowTheGroupCount(int index, string suffix) => Assert.Equal(suffix, NumberConverter.GetPostpend(index));
}

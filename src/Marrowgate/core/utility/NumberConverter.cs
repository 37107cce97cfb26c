using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The one formatter of amounts shown to the player: a short text with a letter per thousand group dropped.
/// Decimals of abbreviated amounts are cut, never rounded, and the point is always ".".
/// </summary>
public static class NumberConverter
{
    static readonly ImmutableArray<string> Postpends =
    [
        "K", "M", "B", "T", "Q", "A", "B", "C", "D", "E", "F", "G", "H",
        "I", "J", "K", "L", "M", "N", "O", "P", "R", "S", "Z", "Y",
    ];

    /// <summary>Damage up to six digits is shown whole (half to even); larger damage is abbreviated.</summary>
    const int PlainDamageLength = 7;

    public static string ReturnIdleMoneyString(double value, int decimalLength, string cashString, bool removeDecimalsIfZero)
    {
        if (double.IsNaN(value)) return cashString + "0";
        var negative = value < 0;
        if (double.IsInfinity(value)) return cashString + (negative ? "-" : "") + "∞";
        // The sign is put in front of the formatted magnitude so it never counts as a digit of the groups.
        var digits = new BigInteger(Math.Floor(Math.Abs(value))).ToString(CultureInfo.InvariantCulture);
        return Format(digits, negative, decimalLength, cashString, removeDecimalsIfZero);
    }

    public static string ReturnIdleMoneyString(int value, int decimalLength, string cashString, bool removeDecimalsIfZero)
    {
        var digits = Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
        return Format(digits, value < 0, decimalLength, cashString, removeDecimalsIfZero);
    }

    public static string ReturnDamageString(double value)
    {
        // Adding 0.0 turns a rounded negative zero into zero, so -0.3 shows "0", not "-0".
        var rounded = Math.Round(value, MidpointRounding.ToEven) + 0.0;
        if (Math.Abs(rounded) < 1e15)
        {
            var plain = rounded.ToString("0", CultureInfo.InvariantCulture);
            if (plain.Length < PlainDamageLength) return plain;
        }
        return ReturnIdleMoneyString(value, 2, "", false);
    }

    public static string GetPostpend(int index) => index is >= 1 and <= 25 ? Postpends[index - 1] : "X";

    static string Format(string digits, bool negative, int decimalLength, string cashString, bool removeDecimalsIfZero)
    {
        var sign = negative && digits != "0" ? "-" : "";
        var length = digits.Length;
        if (length < 4) return cashString + sign + digits;

        var groups = (length - 1) / 3;
        var lead = (length - 1) % 3 + 1;
        var text = cashString + sign + digits[..lead];

        if (decimalLength > 0)
        {
            // Never the number's last digit: 1234 with three decimals still shows 1.23K.
            var end = Math.Min(length - 1, lead + decimalLength);
            var decimals = end > lead ? digits[lead..end] : "";
            if (removeDecimalsIfZero) decimals = decimals.TrimEnd('0');
            if (decimals.Length > 0) text += "." + decimals;
        }
        return text + GetPostpend(groups);
    }
}

using System.Globalization;

namespace KiruGames.Tools;

/// <summary>
/// Short labels for large amounts ("1.23K", "12.3M"): digits are cut, never rounded, and
/// trailing zeros stay. Only finite, non-negative amounts are meant to be formatted.
/// </summary>
public static class LongInt
{
    /// <summary>Suffix per thousands group: none, K, M, B, T, Q, then "aa" to "zz", then "??".</summary>
    public static readonly IReadOnlyList<string> ShortNumbers = BuildSuffixes();

    /// <summary>The amount cut to three significant digits with its suffix.</summary>
    public static string MinifyDouble(double value) => Minify(value, 3);

    /// <summary>The amount with three decimals of its thousands group and its suffix ("1.234M").</summary>
    public static string Minify6DigitsDouble(double value)
    {
        var length = GetLength(value);
        var power = GroupPower(length, 3);
        var whole = (long)Math.Truncate(value / Math.Pow(10, power));
        if (length <= 3) return whole.ToString(CultureInfo.InvariantCulture) + GetNumberName(length);
        var thousandths = (long)Math.Truncate(value / Math.Pow(10, power - 3)) - whole * 1000;
        return whole.ToString(CultureInfo.InvariantCulture) + "." + thousandths.ToString("D3", CultureInfo.InvariantCulture) + GetNumberName(length);
    }

    /// <summary>"$" followed by <see cref="MinifyDouble"/>.</summary>
    public static string MinifyDoubleDollar(double value) => "$" + MinifyDouble(value);

    /// <summary>Integer digits of the amount: 1 for 0 and for amounts below 1.</summary>
    public static int GetLength(double value)
    {
        if (value < 1) return 1;
        return (int)Math.Log10(value) + 1;
    }

    /// <summary>The suffix for an amount with <paramref name="length"/> integer digits.</summary>
    public static string GetNumberName(int length) => ShortNumbers[Math.Min((length - 1) / 3, ShortNumbers.Count - 1)];

    private static string Minify(double value, int digits)
    {
        var length = GetLength(value);
        var remainder = length % digits;
        var power = GroupPower(length, digits);
        var divisor = Math.Pow(10, power);
        var whole = (int)Math.Truncate(value / divisor);
        var suffix = GetNumberName(length);
        if (length <= digits || remainder == 0) return whole.ToString(CultureInfo.InvariantCulture) + suffix;
        var fractionDigits = digits - remainder;
        var scale = (int)Math.Pow(10, fractionDigits);
        // Scaling before dividing keeps whole amounts exact (1150 gives "1.15K", not "1.14K").
        var fraction = (int)Math.Truncate(value * scale / divisor) - whole * scale;
        return whole.ToString(CultureInfo.InvariantCulture) + "." + fraction.ToString("D" + fractionDigits, CultureInfo.InvariantCulture) + suffix;
    }

    // The power of ten below the leading group of digits: 1234567 (7 digits) keeps "1", so 6.
    private static int GroupPower(int length, int digits)
    {
        var remainder = length % digits;
        return length - (remainder == 0 ? digits : remainder);
    }

    private static string[] BuildSuffixes()
    {
        var suffixes = new List<string> { "", "K", "M", "B", "T", "Q" };
        for (var c = 'a'; c <= 'z'; c++) suffixes.Add(new string(c, 2));
        suffixes.Add("??");
        return suffixes.ToArray();
    }
}

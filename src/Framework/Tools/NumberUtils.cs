using System.Globalization;

namespace KiruGames.Tools;

/// <summary>Clamping, remapping, capped infinities and doubles as display text in the device's number format.</summary>
public static class NumberUtils
{
    /// <summary>min below min, max above max, else the value.</summary>
    public static double Clamp(double value, double min, double max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>The largest finite double in place of either infinity; other numbers unchanged.</summary>
    public static double Capture(double number) => IsInfinity(number) ? double.MaxValue : number;

    /// <summary>True for either infinity.</summary>
    public static bool IsInfinity(double number) => double.IsInfinity(number);

    /// <summary>The number with 17 significant digits ("G17") in the device's number format.</summary>
    public static string DToStr(double number) => number.ToString("G17", CultureInfo.CurrentCulture);

    /// <summary>0 for an empty or absent text, else the text read as a double in the device's number format.</summary>
    public static double StrToD(string? text)
        => string.IsNullOrEmpty(text) ? 0d : double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>A short label from a million on, else the rounded number with group separators ("N0").</summary>
    public static string DToStrMinified(double number)
        => number >= 1_000_000
            ? LongInt.MinifyDouble(number)
            : Math.Round(number, MidpointRounding.AwayFromZero).ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Maps value from [from1, to1] onto [from2, to2], not clamped.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}

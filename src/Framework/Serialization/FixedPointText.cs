using System.Globalization;

namespace KiruGames.Serialization;

/// <summary>
/// Writes floating-point numbers the way stored entries need them: first rounded to a number of
/// significant digits (7 for floats, 15 for doubles), then in fixed-point notation with exactly
/// seven decimals, "." as decimal point and no group separators, whatever the machine's culture.
/// </summary>
internal static class FixedPointText
{
    public const int Decimals = 7;
    public const int SingleDigits = 7;
    public const int DoubleDigits = 15;

    /// <summary>Room for any double (309 integer digits), the sign, the point and the decimals.</summary>
    public const int MaxLength = 330;

    public static string Format(double value, int significantDigits)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        var length = Write(value, significantDigits, buffer);
        return new string(buffer[..length]);
    }

    /// <summary>Writes the text into <paramref name="destination"/> and returns its length.</summary>
    public static int Write(double value, int significantDigits, Span<char> destination)
    {
        if (double.IsNaN(value)) return Copy("NaN", destination);
        if (double.IsPositiveInfinity(value)) return Copy("Infinity", destination);
        if (double.IsNegativeInfinity(value)) return Copy("-Infinity", destination);

        // The exponent form gives the digits already rounded to the significant count.
        Span<char> exponentForm = stackalloc char[32];
        var format = significantDigits == SingleDigits ? "E6" : "E14";
        value.TryFormat(exponentForm, out var written, format, CultureInfo.InvariantCulture);
        exponentForm = exponentForm[..written];

        var negative = exponentForm[0] == '-';
        var mantissa = negative ? exponentForm[1..] : exponentForm;
        var e = mantissa.IndexOf('E');
        var exponent = int.Parse(mantissa[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Span<char> digits = stackalloc char[significantDigits];
        digits[0] = mantissa[0];
        mantissa.Slice(2, significantDigits - 1).CopyTo(digits[1..]);

        // Lay the digits out around the point: intLength integer places, then the decimals.
        var pointPosition = exponent + 1;
        var intLength = Math.Max(pointPosition, 1);
        var offset = intLength - pointPosition;
        Span<char> places = stackalloc char[intLength + Decimals + 1];
        var fixedLength = intLength + Decimals;
        for (var k = 0; k < fixedLength; k++)
        {
            var index = k - offset;
            places[k + 1] = index >= 0 && index < significantDigits ? digits[index] : '0';
        }
        places[0] = '0';

        // Round half away from zero at the seventh decimal, on the already rounded digits.
        var dropped = pointPosition + Decimals;
        if (dropped >= 0 && dropped < significantDigits && digits[dropped] >= '5')
        {
            var k = fixedLength;
            while (true)
            {
                if (places[k] == '9')
                {
                    places[k] = '0';
                    k--;
                    continue;
                }
                places[k]++;
                break;
            }
        }

        var start = places[0] == '0' ? 1 : 0;
        var isZero = true;
        foreach (var c in places)
        {
            if (c != '0')
            {
                isZero = false;
                break;
            }
        }

        var pos = 0;
        if (negative && !isZero) destination[pos++] = '-';
        var integerDigits = fixedLength - Decimals + 1 - start;
        places.Slice(start, integerDigits).CopyTo(destination[pos..]);
        pos += integerDigits;
        destination[pos++] = '.';
        places.Slice(start + integerDigits, Decimals).CopyTo(destination[pos..]);
        return pos + Decimals;
    }

    private static int Copy(string text, Span<char> destination)
    {
        text.AsSpan().CopyTo(destination);
        return text.Length;
    }
}

/*
 * Pins the text that LongInt and NumberUtils make from numbers, and the results of the small
 * numeric helpers tested with them. The two theories run value and text pairs through the short
 * and the three-decimal formats; the two facts cover the suffix table, clamping, remapping, maxima
 * and conversion to and from text. Where separators matter, a CultureScope is opened first, so the
 * outcome does not depend on the culture of the machine.
 */
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

public sealed class LongIntTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.99K and 999999 stays 999K. Each suffix covers a
    /// factor of 1000, so 5e95 is 500 of group 31 (zz), while 1e96 is group 32 and 1e120 group 40,
    /// past the table's end, and both show ??.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(0.5, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1150, "1.15K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1999, "1.99K")]
    [InlineData(12345, "12.3K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2500000000, "2.50B")]
    [InlineData(1e13, "10.0T")]
    [InlineData(1e15, "1.00Q")]
    [InlineData(1e18, "1.00aa")]
    [InlineData(5e95, "500zz")]
    [InlineData(1e96, "1.00??")]
    [InlineData(1e120, "1.00??")]
    public void MinifyDouble_cuts_to_three_significant_digits_with_the_suffix(double value, string text)
    {
        // German uses a comma for decimals, so a point in the result proves that the current
        // culture is ignored.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(text, LongInt.MinifyDouble(value));
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000K")]
    [InlineData(1234, "1.234K")]
    [InlineData(123456, "123.456K")]
    [InlineData(1234567, "1.234M")]
    [InlineData(1002003, "1.002M")]
    public void Minify6DigitsDouble_keeps_three_decimals_of_the_thousands_group(double value, string text)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(text, LongInt.Minify6DigitsDouble(value));
    }

    [Fact]
    public void The_suffix_table_runs_from_nothing_to_doubled_letters_to_question_marks()
    {
        // One empty entry, five single letters, 26 doubled letters and the question marks make 33,
        // which puts zz at 6 + 25 = 31.
        Assert.Equal(33, LongInt.ShortNumbers.Count);
        Assert.Equal(["", "K", "M", "B", "T", "Q", "aa", "bb"], LongInt.ShortNumbers.Take(8));
        Assert.Equal("zz", LongInt.ShortNumbers[31]);
        Assert.Equal("??", LongInt.ShortNumbers[32]);
        Assert.Equal("$1.23K", LongInt.MinifyDoubleDollar(1234));
        Assert.Equal((1, 3, 4), (LongInt.GetLength(0), LongInt.GetLength(999), LongInt.GetLength(1000)));
    }

    [Fact]
    public void Number_helpers_cap_infinities_find_maxima_and_use_the_device_format()
    {
        Assert.Equal(double.MaxValue, NumberUtils.Capture(double.NegativeInfinity));
        Assert.Equal(double.MaxValue, NumberUtils.Capture(double.PositiveInfinity));
        Assert.Equal(-5, NumberUtils.Capture(-5));
        Assert.Equal((2.0, 0.0, 1.0), (NumberUtils.Clamp(3, 0, 2), NumberUtils.Clamp(-1, 0, 2), NumberUtils.Clamp(1, 0, 2)));
        Assert.Equal(15f, NumberUtils.Remap(0.5f, 0, 1, 10, 20));
        // Remap does not clamp its input: 2 on the range 0 to 1 becomes 10 + 2 * 10 = 30.
        Assert.Equal(30f, NumberUtils.Remap(2f, 0, 1, 10, 20));
        // An empty array yields the lowest finite value of its type instead of throwing.
        Assert.Equal(long.MinValue, LongMax.Max(Array.Empty<long>()));
        Assert.Equal(-double.MaxValue, LongMax.Max(Array.Empty<double>()));
        Assert.Equal(7L, LongMax.Max([3L, 7L, -1L]));

        using (new CultureScope("en-US"))
        {
            // The suffix starts only at a million, so 999999.5 is still written in full and rounds
            // up to seven digits.
            Assert.Equal("1,000,000", NumberUtils.DToStrMinified(999999.5));
            Assert.Equal("1.00M", NumberUtils.DToStrMinified(1000000));
            Assert.Equal("0.10000000000000001", NumberUtils.DToStr(0.1));
            Assert.Equal("150", NumberUtils.DToStr(150));
            Assert.Equal(1234.5, NumberUtils.StrToD("1,234.5"));
        }
        using (new CultureScope("de-DE"))
        {
            Assert.Equal("0,10000000000000001", NumberUtils.DToStr(0.1));
            Assert.Equal("1.000.000", NumberUtils.DToStrMinified(999999.5));
            Assert.Equal(2.5, NumberUtils.StrToD("2,5"));
            Assert.Equal(0, NumberUtils.StrToD(""));
            Assert.Equal(0, NumberUtils.StrToD(null));
        }
    }
}

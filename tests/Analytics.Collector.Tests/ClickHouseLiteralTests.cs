/*
 * Checks the text that ClickHouseLiteral.Quote produces without any server: strings come back in
 * single quotes with escapes, and unpaired surrogates are refused.
 */
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The quoting function on its own: what it writes for each kind of character.</summary>
public sealed class ClickHouseLiteralTests
{
    [Theory]
    [InlineData("", "''")]
    [InlineData("abc", "'abc'")]
    [InlineData("it's", @"'it\'s'")]
    [InlineData(@"a\b", @"'a\\b'")]
    [InlineData(@"\'", @"'\\\''")]
    [InlineData("a\nb\rc\td\0", @"'a\nb\rc\td\0'")]
    [InlineData("\u0001\u007f", @"'\x01\x7F'")]
    [InlineData("漢\U0001F476", "'漢\U0001F476'")]
    public void Text_is_quoted_with_every_special_character_escaped(string text, string literal) =>
        Assert.Equal(literal, ClickHouseLiteral.Quote(text));

    [Fact]
    public void Text_that_is_not_well_formed_is_refused()
    {
        // The three cases are a lone high surrogate, a lone low one between letters, and a high
        // one that ends the text.
        foreach (var text in new[] { new string((char)0xD800, 1), "a" + (char)0xDC00 + "b", "x" + (char)0xD83D })
            Assert.Throws<ArgumentException>(() => ClickHouseLiteral.Quote(text));
    }

    [Fact]
    public void Numbers_and_ids_are_written_in_invariant_form()
    {
        Assert.Equal("-42", ClickHouseLiteral.Quote(-42L));
        // The id is parsed from bare upper-case hex but must be written quoted, lower-case and
        // hyphenated; numbers carry no quotes.
        Assert.Equal("'00000000-0000-0000-0000-00000000000a'", ClickHouseLiteral.Quote(Guid.Parse("0000000000000000000000000000000A")));
    }
}

using System.Globalization;
using System.Text;

namespace Analytics.Collector.Storage;

/// <summary>The one way a value enters a ClickHouse statement: typed, checked and quoted here.</summary>
/// <remarks>The server's HTTP interface of the versions we support has no query parameters, so report filters and
/// duplicate lookups are written as literals; nothing reaches a statement except through these overloads.</remarks>
public static class ClickHouseLiteral
{
    /// <summary>A string literal: quotes, backslashes and control characters escaped; text that is not well-formed Unicode is refused.</summary>
    public static string Quote(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var literal = new StringBuilder(value.Length + 2).Append('\'');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                literal.Append(c).Append(value[++i]);
                continue;
            }
            if (char.IsSurrogate(c)) throw new ArgumentException("The text is not well-formed Unicode.", nameof(value));
            switch (c)
            {
                case '\\': literal.Append(@"\\"); break;
                case '\'': literal.Append(@"\'"); break;
                case '\n': literal.Append(@"\n"); break;
                case '\r': literal.Append(@"\r"); break;
                case '\t': literal.Append(@"\t"); break;
                case '\0': literal.Append(@"\0"); break;
                default:
                    if (c < 0x20 || c == 0x7f) literal.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
                    else literal.Append(c);
                    break;
            }
        }
        return literal.Append('\'').ToString();
    }

    /// <summary>An integer literal.</summary>
    public static string Quote(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A GUID as the lower-case 36-character text the tables keep.</summary>
    public static string Quote(Guid value) => "'" + value.ToString("D") + "'";
}

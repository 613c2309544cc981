/*
 * Turns a report's day rows into one SVG string: a bar per day for new installs, with a line for
 * active players drawn over the bars. Both series share one vertical scale, taken from the largest
 * value of either, so their heights can be compared. Numbers are formatted with the invariant
 * culture, because a decimal comma would break the coordinates. Days are spaced by their place in
 * the list, not by date, so a day absent from the report leaves no gap.
 */
using System.Globalization;
using System.Text;

namespace Analytics.Collector.Report;

/// <summary>Draws new installs (bars) and active players (a line) per day as an SVG picture.</summary>
public static class DailyChart
{
    private const int Height = 200;
    private const int Left = 44;
    private const int Bottom = 26;
    private const int Top = 12;

    /// <summary>The SVG element of the report's days, the given number of pixels wide.</summary>
    public static string Svg(FunnelReport report, int width = 760)
    {
        var c = CultureInfo.InvariantCulture;
        var days = report.Days;
        var svg = new StringBuilder();
        svg.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"daily-chart\" role=\"img\" aria-label=\"New installs and active players per day\" width=\"{width}\" height=\"{Height}\" viewBox=\"0 0 {width} {Height}\">");
        if (days.Count == 0)
        {
            svg.Append(c, $"<text x=\"{Left}\" y=\"{Height / 2}\" font-size=\"13\" fill=\"#555\">No events on these days.</text></svg>");
            return svg.ToString();
        }
        // The floor of 1 keeps Y from dividing by zero when every count is 0.
        var top = Math.Max(1, days.Max(d => Math.Max(d.ActivePlayers, d.NewInstalls)));
        var plotWidth = width - Left - 8;
        var plotHeight = Height - Top - Bottom;
        var step = (double)plotWidth / days.Count;
        // SVG's y grows downwards, so a value of 0 lands on the baseline at 174 and the largest
        // value at 12.
        double Y(long value) => Top + plotHeight - (double)value / top * plotHeight;
        svg.Append(c, $"<line x1=\"{Left}\" y1=\"{Top + plotHeight}\" x2=\"{width - 8}\" y2=\"{Top + plotHeight}\" stroke=\"#999\"/>");
        svg.Append(c, $"<text x=\"{Left - 6}\" y=\"{Top + 10}\" font-size=\"11\" text-anchor=\"end\" fill=\"#555\">{top:N0}</text>");
        svg.Append(c, $"<text x=\"{Left - 6}\" y=\"{Top + plotHeight}\" font-size=\"11\" text-anchor=\"end\" fill=\"#555\">0</text>");
        for (var i = 0; i < days.Count; i++)
        {
            var d = days[i];
            var x = Left + i * step;
            var h = Top + plotHeight - Y(d.NewInstalls);
            svg.Append(c, $"<rect class=\"installs\" x=\"{x + step * 0.15:0.#}\" y=\"{Y(d.NewInstalls):0.#}\" width=\"{Math.Max(1, step * 0.7):0.#}\" height=\"{h:0.#}\" fill=\"#7fb3e6\"><title>{d.Day:yyyy-MM-dd}: {d.NewInstalls:N0} new installs, {d.ActivePlayers:N0} active players</title></rect>");
        }
        // The half step puts each point in the middle of its day's slot, over the centre of that
        // day's bar.
        var line = string.Join(" ", days.Select((d, i) => string.Create(c, $"{Left + (i + 0.5) * step:0.#},{Y(d.ActivePlayers):0.#}")));
        svg.Append(c, $"<polyline class=\"active\" points=\"{line}\" fill=\"none\" stroke=\"#d9534f\" stroke-width=\"2\"/>");
        // Allows about 70 pixels per date label: at width 760 there is room for 10.1, so 30 days
        // give 2.97, rounded up to every third day. The inner floor keeps the divisor positive on
        // a narrow picture.
        var every = Math.Max(1, (int)Math.Ceiling(days.Count / Math.Max(1.0, plotWidth / 70.0)));
        for (var i = 0; i < days.Count; i += every)
            svg.Append(c, $"<text x=\"{Left + (i + 0.5) * step:0.#}\" y=\"{Height - 8}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#555\">{days[i].Day:MM-dd}</text>");
        svg.Append(c, $"<rect x=\"{width - 250}\" y=\"2\" width=\"10\" height=\"10\" fill=\"#7fb3e6\"/><text x=\"{width - 236}\" y=\"11\" font-size=\"11\" fill=\"#333\">new installs</text>");
        svg.Append(c, $"<line x1=\"{width - 150}\" y1=\"7\" x2=\"{width - 136}\" y2=\"7\" stroke=\"#d9534f\" stroke-width=\"2\"/><text x=\"{width - 132}\" y=\"11\" font-size=\"11\" fill=\"#333\">active players</text>");
        svg.Append("</svg>");
        return svg.ToString();
    }
}

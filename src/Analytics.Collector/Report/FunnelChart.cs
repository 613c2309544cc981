/*
 * Builds the funnel as one SVG string: an "Installed" bar, then the report's steps in the order
 * given, each centred so the narrowing shows on both sides. Height grows with the number of bars,
 * while the width is split into fixed label and value columns with the bars between them. Shares
 * are taken from the report as they are and limited only for drawing.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Analytics.Collector.Report;

/// <summary>Draws the funnel from install as an SVG picture: the installs first, then one bar per step, as wide as its share of the installs.</summary>
public static class FunnelChart
{
    private const int BarHeight = 22;
    private const int Gap = 6;
    private const int LabelWidth = 80;
    private const int ValueWidth = 130;

    /// <summary>The SVG element of the report's funnel, the given number of pixels wide.</summary>
    public static string Svg(FunnelReport report, int width = 760)
    {
        var c = CultureInfo.InvariantCulture;
        // Without first runs the share is 0, which is also what FunnelMath gives every step in
        // that case.
        var bars = new List<(string Label, long Installs, double Share)> { ("Installed", report.FirstRuns, report.FirstRuns > 0 ? 1 : 0) };
        bars.AddRange(report.Steps.Select(s => ($"Step {s.Step}", s.Installs, s.ShareOfInstalls)));
        var height = bars.Count * (BarHeight + Gap) + Gap;
        var barSpace = width - LabelWidth - ValueWidth;
        var svg = new StringBuilder();
        svg.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"funnel-chart\" role=\"img\" aria-label=\"Funnel from install\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">");
        if (report.FirstRuns == 0 && report.Steps.Count == 0)
            svg.Append(c, $"<text x=\"{Gap}\" y=\"{BarHeight}\" font-size=\"13\" fill=\"#555\">No first run among these events.</text>");
        // Steps with no first run among the events are still drawn, at the minimum width; the bars
        // are skipped only when the message above was written.
        for (var i = 0; i < bars.Count && (report.FirstRuns > 0 || report.Steps.Count > 0); i++)
        {
            var (label, installs, share) = bars[i];
            var y = Gap + i * (BarHeight + Gap);
            // A share above 1 is held to the full space and a tiny one still gets 2 visible
            // pixels. At width 760, a share of 0.5 gives 275 of the 550 pixels.
            var w = Math.Max(2, Math.Min(1, share) * barSpace);
            var x = LabelWidth + (barSpace - w) / 2;
            // The hue falls from 210 at a full share through 135 at half to 60 at none.
            var hue = 210 - (int)(150 * (1 - Math.Min(1, share)));
            svg.Append(c, $"<text x=\"0\" y=\"{y + 16}\" font-size=\"13\" fill=\"#222\">{label}</text>");
            svg.Append(c, $"<rect class=\"bar\" x=\"{x:0.#}\" y=\"{y}\" width=\"{w:0.#}\" height=\"{BarHeight}\" rx=\"4\" fill=\"hsl({hue},65%,52%)\"/>");
            var value = HtmlEncoder.Default.Encode(string.Create(c, $"{installs:N0} ({ReportText.Percent(share, 0)})"));
            svg.Append(c, $"<text x=\"{width - ValueWidth + 8}\" y=\"{y + 16}\" font-size=\"13\" fill=\"#222\">{value}</text>");
        }
        svg.Append("</svg>");
        return svg.ToString();
    }
}

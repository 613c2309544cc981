using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Analytics.Collector.Report;

/// <summary>Draws the funnel as an SVG picture: one bar per step, as wide as its share of the first step.</summary>
public static class FunnelChart
{
    private const int Width = 760;
    private const int BarHeight = 26;
    private const int Gap = 8;
    private const int LabelWidth = 90;
    private const int ValueWidth = 150;

    /// <summary>The SVG element of the report's funnel.</summary>
    public static string Svg(FunnelReport report)
    {
        var steps = report.Steps;
        var height = Math.Max(1, steps.Count) * (BarHeight + Gap) + Gap;
        var barSpace = Width - LabelWidth - ValueWidth;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" id=\"funnel-chart\" role=\"img\" aria-label=\"Progression funnel\" width=\"{Width}\" height=\"{height}\" viewBox=\"0 0 {Width} {height}\">");
        if (steps.Count == 0)
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Gap}\" y=\"{BarHeight}\" font-size=\"14\" fill=\"#555\">No step reached yet.</text>");
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var y = Gap + i * (BarHeight + Gap);
            var w = Math.Max(2, s.ShareOfInstalls * barSpace);
            var x = LabelWidth + (barSpace - w) / 2;
            var hue = 210 - (int)(150 * (1 - s.ShareOfInstalls));
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"0\" y=\"{y + 18}\" font-size=\"14\" fill=\"#222\">Step {s.Step}</text>");
            svg.Append(CultureInfo.InvariantCulture, $"<rect class=\"bar\" x=\"{x:0.#}\" y=\"{y}\" width=\"{w:0.#}\" height=\"{BarHeight}\" rx=\"4\" fill=\"hsl({hue},65%,52%)\"/>");
            var value = HtmlEncoder.Default.Encode(string.Create(CultureInfo.InvariantCulture, $"{s.Installs:N0} ({ReportText.Percent(s.ShareOfInstalls, 0)})"));
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width - ValueWidth + 10}\" y=\"{y + 18}\" font-size=\"14\" fill=\"#222\">{value}</text>");
        }
        svg.Append("</svg>");
        return svg.ToString();
    }
}

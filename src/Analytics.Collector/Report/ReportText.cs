using System.Globalization;
using System.Text;

namespace Analytics.Collector.Report;

/// <summary>The report as plain text for the command line.</summary>
public static class ReportText
{
    /// <summary>The step and level tables as aligned text.</summary>
    public static string Render(FunnelReport report)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var f = report.Filter;
        text.Append(c, $"Progression funnel: {report.Installs} installs, {report.Events} events");
        if (f.GameVersion is not null) text.Append(c, $", version {f.GameVersion}");
        if (f.From is not null) text.Append(c, $", from {f.From:yyyy-MM-dd}");
        if (f.To is not null) text.Append(c, $", to {f.To:yyyy-MM-dd}");
        text.AppendLine().AppendLine();
        text.AppendLine(c, $"{"Step",-8}{"Installs",10}{"Share",9}{"Median from install",22}{"Drop-off",10}");
        foreach (var s in report.Steps)
            text.AppendLine(c, $"{s.Step,-8}{s.Installs,10}{Percent(s.ShareOfInstalls, 1),9}{Duration(s.MedianSecondsFromInstall),22}{s.DropOff,10}");
        if (report.Steps.Count == 0) text.AppendLine("(no step reached)");
        text.AppendLine();
        text.AppendLine(c, $"{"Level",-8}{"Starts",10}{"Completes",11}{"Fails",8}{"Installs started",18}");
        foreach (var l in report.Levels)
            text.AppendLine(c, $"{l.Level,-8}{l.Starts,10}{l.Completes,11}{l.Fails,8}{l.InstallsStarted,18}");
        if (report.Levels.Count == 0) text.AppendLine("(no level played)");
        return text.ToString();
    }

    /// <summary>A share of 0..1 as a percentage with the given decimals, such as 33.3%.</summary>
    public static string Percent(double share, int decimals) =>
        (share * 100).ToString(decimals == 0 ? "0" : "0." + new string('0', decimals), CultureInfo.InvariantCulture) + "%";

    /// <summary>A duration as seconds with tenths below a minute, else as minutes and seconds or hours and minutes.</summary>
    public static string Duration(double seconds)
    {
        if (seconds < 60) return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return t.TotalHours >= 1
            ? $"{(int)t.TotalHours} h {t.Minutes:00} min"
            : $"{t.Minutes} min {t.Seconds:00} s";
    }
}

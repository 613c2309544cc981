/*
 * Writes a report as fixed-width text, either whole through Render or as two columns of headline
 * figures through Compare. Both build a string and leave printing to the caller. Percent and
 * Duration also serve the HTML page, so a change to their wording shows there too.
 */
using System.Globalization;
using System.Text;

namespace Analytics.Collector.Report;

/// <summary>The report as plain text for the command line.</summary>
public static class ReportText
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>Every section as aligned text.</summary>
    public static string Render(FunnelReport report)
    {
        var text = new StringBuilder();
        var f = report.Filter;
        // Only the filters that are set are added to this line, so a bare headline means the
        // report covers everything.
        text.Append(C, $"Progression funnel: {report.Installs} installs, {report.Events} events");
        if (f.GameVersion is not null) text.Append(C, $", version {f.GameVersion}");
        if (f.Platform is not null) text.Append(C, $", platform {f.Platform}");
        if (f.Os is not null) text.Append(C, $", OS {f.Os}");
        if (f.From is not null) text.Append(C, $", from {f.From:yyyy-MM-dd}");
        if (f.To is not null) text.Append(C, $", to {f.To:yyyy-MM-dd}");
        text.AppendLine().AppendLine();
        // The number after each comma is a column width, negative for left-aligned. The rows below
        // repeat these widths, so both must change together; a value longer than its column is not
        // cut but pushes the rest of its row to the right.
        text.AppendLine(C, $"{"Step",-10}{"Installs",10}{"Share",9}{"Previous",10}{"Median from install",22}{"Drop-off",10}");
        text.AppendLine(C, $"{"installed",-10}{report.FirstRuns,10}{Percent(report.FirstRuns > 0 ? 1 : 0, 1),9}");
        foreach (var s in report.Steps)
            text.AppendLine(C, $"{s.Step,-10}{s.Installs,10}{Percent(s.ShareOfInstalls, 1),9}{Percent(s.ShareOfPrevious, 1),10}{Duration(s.MedianSecondsFromInstall),22}{s.DropOff,10}");
        if (report.Steps.Count == 0) text.AppendLine("(no step reached)");
        text.AppendLine();
        text.AppendLine(C, $"{"Level",-8}{"Starts",10}{"Completes",11}{"Fails",8}{"Installs started",18}");
        foreach (var l in report.Levels)
            text.AppendLine(C, $"{l.Level,-8}{l.Starts,10}{l.Completes,11}{l.Fails,8}{l.InstallsStarted,18}");
        if (report.Levels.Count == 0) text.AppendLine("(no level played)");
        text.AppendLine();
        text.AppendLine(C, $"{"Day",-12}{"New installs",14}{"Active players",16}{"Events",10}");
        foreach (var d in report.Days) text.AppendLine(C, $"{d.Day,-12:yyyy-MM-dd}{d.NewInstalls,14}{d.ActivePlayers,16}{d.Events,10}");
        text.AppendLine();
        text.AppendLine(C, $"{"Install day",-12}{"Installs",10}{"Day 1",10}{"Day 7",10}{"Day 30",10}");
        foreach (var r in report.Retention)
            text.AppendLine(C, $"{r.Day,-12:yyyy-MM-dd}{r.Installs,10}{Retained(r.Day1, r.Installs),10}{Retained(r.Day7, r.Installs),10}{Retained(r.Day30, r.Installs),10}");
        text.AppendLine();
        var ss = report.Sessions;
        var buckets = string.Join(", ", ss.Buckets.Select(b => string.Create(C, $"{b.Label} {b.Sessions}")));
        text.AppendLine(C, $"Sessions: {ss.Sessions}, median {Duration(ss.MedianSeconds)}, mean {Duration(ss.MeanSeconds)}; {buckets}");
        var a = report.Ads;
        text.AppendLine(C, $"Ads: interstitials {a.InterstitialsShown} shown, {a.InterstitialsClosed} closed; rewarded {a.RewardedShown} shown, {a.RewardedCompleted} completed");
        // Ad revenue keeps up to six decimals because single impressions earn tiny sums: 0.001234
        // is written in full, while 1.5 becomes 1.50.
        foreach (var r in report.Revenue)
            text.AppendLine(C, $"Revenue {(r.Currency == "" ? "(none)" : r.Currency)}: {r.Purchases} purchases ({r.FailedPurchases} failed) {r.PurchaseRevenue:0.00}, {r.AdImpressions} ad impressions {r.AdRevenue:0.00####}");
        return text.ToString();
    }

    /// <summary>Two reports' headline figures side by side, one column per version.</summary>
    public static string Compare(FunnelReport left, FunnelReport right)
    {
        var text = new StringBuilder();
        string Name(FunnelReport r) => r.Filter.GameVersion ?? "(all)";
        text.AppendLine(C, $"{"",-28}{Name(left),16}{Name(right),16}");
        // Applies one function to both reports, so the two columns of a line are worked out in the
        // same way.
        void Line(string label, Func<FunnelReport, string> value) => text.AppendLine(C, $"{label,-28}{value(left),16}{value(right),16}");
        Line("installs", r => r.Installs.ToString(C));
        Line("first runs", r => r.FirstRuns.ToString(C));
        // Steps reached in either report are listed once, in ascending order; a report that lacks
        // the step shows a dash.
        foreach (var step in left.Steps.Select(s => s.Step).Union(right.Steps.Select(s => s.Step)).Order())
            Line($"step {step} reached", r => r.Steps.FirstOrDefault(s => s.Step == step) is { } s ? Percent(s.ShareOfInstalls, 1) : "-");
        // Retention is pooled over install days, so large days weigh more. With 20 of 100 back
        // from one day and 30 of 300 from another, the result is 50 / 400 = 12.5%, not the 15%
        // average of the two rates.
        foreach (var (label, pick) in new (string, Func<RetentionRow, long?>)[] { ("day 1 retention", x => x.Day1), ("day 7 retention", x => x.Day7), ("day 30 retention", x => x.Day30) })
            Line(label, r =>
            {
                // Install days whose later day has not come yet are dropped from both sides of the
                // division, as their installs would otherwise count as lost. This filter is also
                // what lets the sum below read Value.
                var due = r.Retention.Where(x => pick(x) is not null).ToList();
                var installs = due.Sum(x => x.Installs);
                return installs == 0 ? "-" : Percent((double)due.Sum(x => pick(x)!.Value) / installs, 1);
            });
        Line("median session", r => Duration(r.Sessions.MedianSeconds));
        Line("ads shown", r => (r.Ads.InterstitialsShown + r.Ads.RewardedShown).ToString(C));
        // Purchase and ad revenue are added within a currency, never across currencies.
        foreach (var currency in left.Revenue.Select(x => x.Currency).Union(right.Revenue.Select(x => x.Currency)).Order(StringComparer.Ordinal))
            Line($"revenue {currency}", r => r.Revenue.FirstOrDefault(x => x.Currency == currency) is { } x ? (x.PurchaseRevenue + x.AdRevenue).ToString("0.00", C) : "-");
        return text.ToString();
    }

    /// <summary>
    /// A dash means the day is still to come; a day without installs gives 0.0% instead of a
    /// division by zero.
    /// </summary>
    private static string Retained(long? retained, long installs) =>
        retained is { } n ? Percent(installs == 0 ? 0 : (double)n / installs, 1) : "-";

    /// <summary>A share of 0..1 as a percentage with the given decimals, such as 33.3%.</summary>
    public static string Percent(double share, int decimals) =>
        (share * 100).ToString(decimals == 0 ? "0" : "0." + new string('0', decimals), CultureInfo.InvariantCulture) + "%";

    /// <summary>A duration as seconds with tenths below a minute, else as minutes and seconds or hours and minutes.</summary>
    public static string Duration(double seconds)
    {
        if (seconds < 60) return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        // Rounding comes before the split into units so that seconds carry over: 119.6 becomes 2
        // min 00 s, and 3599.7 becomes 1 h 00 min.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        // Total hours are used so that days are not lost: 90000 seconds gives 25 h 00 min.
        // Leftover seconds are dropped in this form.
        return t.TotalHours >= 1
            ? $"{(int)t.TotalHours} h {t.Minutes:00} min"
            : $"{t.Minutes} min {t.Seconds:00} s";
    }
}

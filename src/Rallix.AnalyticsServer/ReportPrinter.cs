using System.Globalization;
using System.Text;
using ScottPlot;

namespace Rallix.AnalyticsServer;

/// <summary>The report as text, and the level funnel as a bar chart.</summary>
public static class ReportPrinter
{
    public static string Text(Report report)
    {
        var text = new StringBuilder();
        text.AppendLine("Players and sessions per day (UTC)");
        text.AppendLine(Row("day", "players", "sessions"));
        foreach (var d in report.Days) text.AppendLine(Row(d.Day, N(d.Players), N(d.Sessions)));
        if (report.Days.Count == 0) text.AppendLine("  (none)");
        text.AppendLine();
        text.AppendLine("Level funnel");
        text.AppendLine(Row("level", "starts", "completions", "fails"));
        foreach (var l in report.Funnel) text.AppendLine(Row(l.Level, N(l.Starts), N(l.Completions), N(l.Fails)));
        if (report.Funnel.Count == 0) text.AppendLine("  (none)");
        text.AppendLine();
        text.AppendLine("Daily-reward claims");
        text.AppendLine(Row("day", "reward", "claims"));
        foreach (var c in report.DailyRewards) text.AppendLine(Row(c.Day, c.Reward.Length == 0 ? "-" : c.Reward, N(c.Claims)));
        if (report.DailyRewards.Count == 0) text.AppendLine("  (none)");
        return text.ToString();
    }

    /// <summary>Draws starts, completions and fails per level as grouped bars into a PNG file.</summary>
    public static void Chart(Report report, string path, int width = 1200, int height = 700)
    {
        var plot = new Plot();
        var series = new (string Name, Color Color, Func<Report.LevelRow, long> Value)[]
        {
            ("starts", Colors.SteelBlue, r => r.Starts),
            ("completions", Colors.SeaGreen, r => r.Completions),
            ("fails", Colors.IndianRed, r => r.Fails),
        };
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (var i = 0; i < report.Funnel.Count; i++)
        {
            var row = report.Funnel[i];
            var centre = i * (series.Length + 1);
            for (var s = 0; s < series.Length; s++)
                bars.Add(new Bar { Position = centre + s - 1, Value = series[s].Value(row), FillColor = series[s].Color });
            ticks.Add(new Tick(centre, row.Level));
        }
        if (bars.Count > 0) plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Margins(bottom: 0);
        plot.Title(report.Funnel.Count == 0 ? "Level funnel (no progression events yet)" : "Level funnel");
        plot.XLabel("level");
        plot.YLabel("events");
        foreach (var s in series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = s.Name, FillColor = s.Color });
        plot.ShowLegend(Alignment.UpperRight);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        plot.SavePng(path, width, height);
    }

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    static string Row(params string[] cells) => "  " + string.Join("  ", cells.Select((c, i) => i == 0 ? c.PadRight(12) : c.PadLeft(11)));
}

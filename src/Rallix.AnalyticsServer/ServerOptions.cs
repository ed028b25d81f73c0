using System.Globalization;
using System.Net;

namespace Rallix.AnalyticsServer;

/// <summary>The command line: serving (the default) or <c>report</c>.</summary>
public sealed record ServerOptions
{
    public const string DefaultDatabase = "events.db";

    public const string Usage = """
        Usage:
          Rallix.AnalyticsServer [--db FILE|postgres://USER:PASSWORD@HOST:PORT/DB] [--port N] [--bind ADDRESS]
          Rallix.AnalyticsServer report [--db FILE|postgres://...] [--png CHART.png]

        Serves the game's analytics on UDP (port 2417 by default) and stores them in SQLite (events.db by
        default) or PostgreSQL. 'report' prints players and sessions per day, the level funnel and the
        daily-reward claims; --png also draws the level funnel as a chart. Ctrl+C stops the server cleanly.
        """;

    public bool Report { get; init; }
    public string Database { get; init; } = DefaultDatabase;
    public int Port { get; init; } = VuziRoru.Analytics.AnalyticsWire.DefaultPort;
    public IPAddress Bind { get; init; } = IPAddress.Any;
    public string? Png { get; init; }
    public bool Help { get; init; }

    /// <summary>The options, or null with the reason.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? missing = null;
        var options = new ServerOptions();
        var i = 0;
        if (args.Count > 0 && args[0] == "report")
        {
            options = options with { Report = true };
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                missing = $"{arg} needs a value";
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--db":
                    if (Value() is not { Length: > 0 } db) return Fail(ref error, "--db needs a file or a postgres:// address");
                    options = options with { Database = db };
                    break;
                case "--port" when !options.Report:
                    if (Value() is not { } p) return Fail(ref error, missing!);
                    if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 0 or > IPEndPoint.MaxPort)
                        return Fail(ref error, $"--port {p}: expected a number from 0 to 65535");
                    options = options with { Port = port };
                    break;
                case "--bind" when !options.Report:
                    if (Value() is not { } b) return Fail(ref error, missing!);
                    if (!IPAddress.TryParse(b, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                        return Fail(ref error, $"--bind {b}: expected an IPv4 address");
                    options = options with { Bind = address };
                    break;
                case "--png" when options.Report:
                    if (Value() is not { Length: > 0 } png) return Fail(ref error, "--png needs a file name");
                    options = options with { Png = png };
                    break;
                default:
                    return Fail(ref error, $"unknown option '{arg}'");
            }
        }
        return options;
    }

    static ServerOptions? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }
}

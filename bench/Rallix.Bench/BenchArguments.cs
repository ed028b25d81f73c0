namespace Rallix.Bench;

/// <summary>
/// The bench program's command line: benchmark names and options, checked before anything runs. Every option
/// is accepted as <c>--name value</c> or <c>--name=value</c> and handed on in the one form the benchmarks read it.
/// </summary>
public sealed class BenchArguments
{
    enum Form { Flag, Separate, Joined }

    sealed record Option(string Name, Form Form, string Help);

    // the form is the one the benchmark reading the option looks for
    static readonly Option[] Options =
    [
        new("--messages", Form.Separate, "transport: messages per workload"),
        new("--roundtrips", Form.Separate, "transport: round trips"),
        new("--lossy", Form.Separate, "transport: messages of the lossy workload"),
        new("--events", Form.Separate, "analytics: events per client"),
        new("--postgres", Form.Separate, "analytics: a PostgreSQL server, postgres://USER@HOST:PORT/DB"),
        new("--saves", Form.Separate, "prefs: saves to time"),
        new("--seeds", Form.Joined, "balance: seeds per level"),
        new("--bike", Form.Joined, "balance: the bike ridden"),
        new("--levels", Form.Joined, "balance: levels A-B; window: levels A,B,..."),
        new("--sizes", Form.Joined, "window: window sizes, WxH,WxH"),
        new("--window", Form.Flag, "frame: also time the frame in a window"),
        new("--menu", Form.Flag, "window: also start the menu as the play command does"),
        new("--antialias", Form.Flag, "window: multisample the screen whatever the renderer (a first start decides by it)"),
        new("--frames", Form.Joined, "window: stop each run after this many frames (start-up figures)"),
        new("--trace", Form.Joined, "window: write each run's frames, split by stage, as CSV files in this folder"),
        new("--window-child", Form.Joined, "window: the child process's level:size:frames (set by the benchmark itself)"),
    ];

    BenchArguments(IReadOnlyList<string> names, string[] options, bool help)
    {
        Names = names;
        BenchmarkArgs = options;
        Help = help;
    }

    /// <summary>The benchmarks named, in the order given; empty means all.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The options, in the form the benchmarks read them.</summary>
    public string[] BenchmarkArgs { get; }

    /// <summary>Whether <c>--help</c> or <c>-h</c> was given.</summary>
    public bool Help { get; }

    /// <summary>Parses <paramref name="args"/> against the benchmarks named <paramref name="known"/>.</summary>
    /// <returns>The arguments, or null with <paramref name="error"/> set for an unknown option or benchmark or a missing value.</returns>
    public static BenchArguments? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> known, out string? error)
    {
        var names = new List<string>();
        var options = new List<string>();
        var help = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (!arg.StartsWith('-'))
            {
                if (!known.Contains(arg)) return Fail($"unknown benchmark: {arg}", out error);
                names.Add(arg);
                continue;
            }
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            var option = Array.Find(Options, o => o.Name == name);
            if (option == null) return Fail($"unknown option: {name}", out error);
            if (option.Form == Form.Flag)
            {
                if (equals >= 0) return Fail($"{name} takes no value", out error);
                options.Add(name);
                continue;
            }
            string value;
            if (equals >= 0) value = arg[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{name} needs a value", out error);
            if (value.Length == 0) return Fail($"{name} needs a value", out error);
            if (option.Form == Form.Separate) options.AddRange([name, value]);
            else options.Add($"{name}={value}");
        }
        return new BenchArguments(names, [.. options], help);
    }

    /// <summary>The usage text, listing <paramref name="known"/> benchmarks and every option.</summary>
    public static string Usage(IEnumerable<string> known)
    {
        var width = Options.Max(o => o.Name.Length) + 2;
        var lines = new List<string>
        {
            "usage: dotnet run --project bench/Rallix.Bench -c Release -- [name ...] [option ...]   (no name: all)",
            $"benchmarks: {string.Join(", ", known)}",
            "options (--name value or --name=value):",
        };
        lines.AddRange(Options.Select(o => $"  {o.Name.PadRight(width)}{o.Help}"));
        return string.Join(Environment.NewLine, lines);
    }

    static BenchArguments? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}

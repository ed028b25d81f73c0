/*
 * Covers the benchmark program's command line at two levels: BenchArguments.Parse called directly,
 * and the built program run as a child process. Parse has to separate benchmark names from options
 * and their values, and it rewrites options into the spelling their benchmark reads. The process
 * tests confirm that the program passes those options on and turns a parse error into a usage text
 * with exit code 2.
 */
namespace Rallix.Bench.Tests;

public class BenchArgumentsTests
{
    /// <summary>
    /// The names handed to Parse; a bare word that is neither one of these nor the value of an
    /// option is refused.
    /// </summary>
    static readonly string[] Known = ["analytics", "balance", "prefs", "transport", "window"];

    /// <summary>
    /// Each row holds the arguments, the names expected and the options expected. "--messages=1000"
    /// is split in two while "--seeds", "3" is joined into "--seeds=3", so the output form depends
    /// on the option and not on how it was typed.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Accepted => new()
    {
        // option values are not benchmark names, in either spelling
        { ["transport", "--messages", "1000"], ["transport"], ["--messages", "1000"] },
        { ["--messages=1000", "transport"], ["transport"], ["--messages", "1000"] },
        // options read as --name=value by their benchmark arrive that way, however they were written
        { ["balance", "--seeds", "3", "--levels=1-4"], ["balance"], ["--seeds=3", "--levels=1-4"] },
        { ["--window", "analytics", "--postgres", "postgres://u@h:5432/d", "prefs"], ["analytics", "prefs"], ["--window", "--postgres", "postgres://u@h:5432/d"] },
        { [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Names_and_option_values_are_told_apart(string[] args, string[] names, string[] options)
    {
        var parsed = BenchArguments.Parse(args, Known, out var error);
        Assert.Null(error);
        Assert.Equal(names, parsed!.Names);
        // The order counts as well: options keep their sequence even with names standing between
        // them.
        Assert.Equal(options, parsed.BenchmarkArgs);
    }

    /// <summary>
    /// In "--messages --lossy 5" the next option is not swallowed as a value, and "--seeds=" with
    /// nothing behind it counts as no value. A switch such as --window refuses a value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "nosuch" }, "unknown benchmark: nosuch")]
    [InlineData(new[] { "transport", "--nosuch", "5" }, "unknown option: --nosuch")]
    [InlineData(new[] { "transport", "--messages" }, "--messages needs a value")]
    [InlineData(new[] { "--messages", "--lossy", "5" }, "--messages needs a value")]
    [InlineData(new[] { "--seeds=" }, "--seeds needs a value")]
    [InlineData(new[] { "--window=yes" }, "--window takes no value")]
    public void A_bad_command_line_is_refused_with_its_reason(string[] args, string message)
    {
        Assert.Null(BenchArguments.Parse(args, Known, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_program_hands_an_option_value_to_its_benchmark()
    {
        var (code, output, error) = RunBench(["prefs", "--saves", "3"]);
        Assert.True(code == 0, error);
        // The program echoes the setting, which shows that the 3 reached the benchmark and was not
        // taken for a name.
        Assert.Contains("saves=3", output);
    }

    /// <summary>
    /// In the first case a valid benchmark stands ahead of the unknown name, so the whole line has
    /// to be checked before anything runs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "transport", "--messages", "1", "nosuch" }, "unknown benchmark: nosuch")]
    [InlineData(new[] { "prefs", "--bogus", "1" }, "unknown option: --bogus")]
    public void The_program_prints_the_usage_and_exits_2_on_a_bad_command_line(string[] args, string reason)
    {
        var (code, output, error) = RunBench(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
        Assert.Contains("usage:", error);
        Assert.DoesNotContain("# ", output);
    }

    /// <summary>
    /// Runs the bench program from the test output folder and returns its exit code and both
    /// streams.
    /// </summary>
    static (int Code, string Output, string Error) RunBench(string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rallix.Bench.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is read in the background while standard output is read here. Reading one
        // after the other could hang once the child fills the pipe nobody is reading.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the bench program did not finish within 60 s");
        }
        return (p.ExitCode, output, error.Result);
    }
}

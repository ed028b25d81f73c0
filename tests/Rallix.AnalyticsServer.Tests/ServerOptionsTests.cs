/*
 * Pins the server's command line, with its defaults, its report mode and its refusals, and checks
 * that a PostgreSQL password is kept out of printable text. Parse returns null and sets an error
 * for a bad line, so callers must test the result before using it.
 */
namespace Rallix.AnalyticsServer.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void Defaults_and_forms()
    {
        var serve = ServerOptions.Parse([], out _)!;
        Assert.Equal((false, "events.db", 2417, "0.0.0.0"), (serve.Report, serve.Database, serve.Port, serve.Bind.ToString()));
        var custom = ServerOptions.Parse(["--db", "x.db", "--port", "9000", "--bind", "127.0.0.1"], out _)!;
        Assert.Equal(("x.db", 9000, "127.0.0.1"), (custom.Database, custom.Port, custom.Bind.ToString()));
        // The leading word report switches the mode, and --png is accepted only along with it.
        var report = ServerOptions.Parse(["report", "--db", "postgres://u@h/db", "--png", "f.png"], out _)!;
        Assert.Equal((true, "postgres://u@h/db", "f.png"), (report.Report, report.Database, report.Png));
    }

    /// <summary>
    /// 70000 is above the highest port, 65535. "::1" is a valid IPv6 address and is refused all the
    /// same. --png without report and --port with it are refused because each belongs to the other
    /// mode.
    /// </summary>
    [Theory]
    [InlineData("--port", "x")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--bind", "::1")]
    [InlineData("--db")]
    [InlineData("--png", "f.png")]
    [InlineData("report", "--port", "1")]
    [InlineData("--nosuch")]
    public void Bad_command_lines_say_why(params string[] args)
    {
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Passwords_never_reach_the_log()
    {
        Assert.Equal("postgres://rallix:***@db:5432/events", PostgresEventStore.Redact("postgres://rallix:s3cret@db:5432/events"));
        using var store = new PostgresEventStore("postgres://rallix:s3cret@db:5433/events");
        // The description keeps user, host, port and database and drops the password altogether,
        // where Redact puts *** in its place.
        Assert.Equal("PostgreSQL rallix@db:5433/events", store.Description);
        Assert.Throws<ArgumentException>(() => new PostgresEventStore("mysql://x@y/z"));
    }
}

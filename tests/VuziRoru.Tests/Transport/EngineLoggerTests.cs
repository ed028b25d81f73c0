/*
 * Checks that the transport's logger passes each message to the engine log at the matching level,
 * while the stub logger writes nothing.
 */
using Engine.Diagnostics;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class EngineLoggerTests
{
    [Fact]
    public void Writes_each_level_to_the_engine_log_as_it_stands()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        var logger = new EngineLogger();
        // The braces show that text is not treated as a format string.
        logger.Info("peer {0} joined");
        logger.Warning("slow");
        logger.Error("lost");
        logger.Exception(new InvalidOperationException("boom"));
        new LoggerStub().Info("never seen");

        Assert.Equal(
            [(LogLevel.Info, "peer {0} joined"), (LogLevel.Warning, "slow"), (LogLevel.Error, "lost"), (LogLevel.Exception, "InvalidOperationException: boom")],
            log.Entries.Select(e => (e.Level, e.Message)));
    }
}

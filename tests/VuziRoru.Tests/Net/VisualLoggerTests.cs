/*
 * Compares the two IVisualLogger implementations by calling them while the engine log is captured.
 * The console logger turns certain events into fixed text at a fixed level, and the plug logger
 * accepts the calls and writes nothing. Comparing complete entries pins wording, level and order
 * together.
 */
using Engine.Diagnostics;
using VuziRoru.Net;

namespace VuziRoru.Tests.Net;

public class VisualLoggerTests
{
    [Fact]
    public void Console_logger_writes_one_line_at_the_row_level()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        var logger = new ConsoleVisualLogger();
        logger.ServerInputApplyDelayCorrectionChanged(-3);
        logger.Rollback(10, 9, 12, 11, 12, 3);
        logger.ToManyFrameNeedToPredict(1, 2, 3, 4);
        // The expected list has three entries for five calls, so this call and RenderUpdate must
        // add nothing.
        logger.LogReceivedGameStateSize(100);
        logger.RenderUpdate();

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "[TimeCalculator] ServerInputApplyDelayCorrection has been changed to -3"),
                new LogEntry(LogLevel.Error, "[GameplayModel] Rollback. ReceivedConfirmedTick: 10, ConfirmedStateFromHistory: 9, PredictedTick: 12, StateWithPrediction: 11, LastPredictedInHistory12. Checking 3 states"),
                new LogEntry(LogLevel.Error, "[GameplayModel] Some input might late to server. Input apply offset is 1, but (2). Render tick 3. Last received state 4"),
            ],
            log.Entries);
    }

    [Fact]
    public void Plug_logger_writes_nothing()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        IVisualLogger logger = new PlugVisualLogger();
        logger.ServerInputApplyDelayCorrectionChanged(-3);
        logger.Rollback(10, 9, 12, 11, 12, 3);
        logger.PacketLoss(1);
        logger.ServerIsLate(1.5f, 2f);
        logger.SendCopyOfLastInput();
        Assert.Empty(log.Entries);
        Assert.Equal(0, DisplayTools.DisplayTarget());
    }
}

/*
 * Checks the timing and arithmetic helpers behind the network play: the server clock estimate,
 * smoothing filters, tick history, event multiplier and Fix64 numbers. The clock tests feed a
 * server sample with AddNewTick and then call Update, which applies it and advances the time, and
 * they read captured warnings to see whether a correction was made. The other tests use short
 * sequences with results that can be worked out by hand.
 */
using Engine.Diagnostics;
using VuziRoru.App;
using VuziRoru.Net;

namespace VuziRoru.Tests.Net;

public class TickClockTests
{
    [Fact]
    public void The_first_sample_snaps_both_clocks_and_says_why()
    {
        Log.WriteToStandardError = false;
        using var log = Log.Capture();
        var clock = new TimeCalculator(0.05f, 2, 3, new PlugVisualLogger());
        clock.AddNewTick(10f, 0.2f, 0f);
        clock.Update(0.016f);

        // The estimate is the sample time plus half of the 0.2 ping plus the frame: 10 + 0.1 +
        // 0.016.
        Assert.Equal(10.116f, clock.CurrentServerTime, 0.0005f);
        Assert.Equal(9.916f, clock.RenderingTime, 0.0005f);
        // With ticks of 0.05 s, 10.116 / 0.05 is 202.32 and 9.916 / 0.05 is 198.32, both cut down
        // to whole ticks.
        Assert.Equal(202, clock.CurrentServerTick);
        Assert.Equal(198, clock.RenderingTick);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        const string behind = "[TimeCalculator] Client is behind server ";
        Assert.StartsWith(behind, warnings[0]);
        // The clock starts at 0 and the server is put at 10 + 0.1, hence -10.1. The number is
        // parsed, not compared as text, to allow for float rounding.
        Assert.Equal(-10.1f, float.Parse(warnings[0][behind.Length..], System.Globalization.CultureInfo.InvariantCulture), 0.0005f);
        Assert.Equal("[TimeCalculator] Ping has been changed", warnings[1]);
    }

    [Fact]
    public void Only_strictly_newer_server_times_are_applied()
    {
        Log.WriteToStandardError = false;
        var clock = new TimeCalculator(0.05f, 2, 3, new PlugVisualLogger());
        clock.AddNewTick(10f, 0.2f, 0f);
        clock.Update(0.016f);
        var before = clock.CurrentServerTime;
        using var log = Log.Capture();
        // The server time repeats 10, so the sample is dropped together with its ping of 0.9, and
        // the clock just advances by one frame.
        clock.AddNewTick(10f, 0.9f, 0f);
        clock.Update(0.016f);
        Assert.Equal(before + 0.016f, clock.CurrentServerTime, 0.0001f);
        Assert.Empty(log.Messages(LogLevel.Warning));

        // a newer sample close to the estimate with a steady ping changes nothing
        clock.AddNewTick(10.05f, 0.2f, 0f);
        clock.Update(0.016f);
        Assert.Equal(before + 0.032f, clock.CurrentServerTime, 0.0001f);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_clock_ahead_of_the_server_snaps_back()
    {
        Log.WriteToStandardError = false;
        var clock = new TimeCalculator(0.05f, 2, 3, new PlugVisualLogger());
        clock.AddNewTick(10f, 0.2f, 0f);
        clock.Update(0.016f);
        using var log = Log.Capture();
        // the sample arrived half a second into the frame, so the server was at 10.1 − 0.5 + 0.016 then
        clock.AddNewTick(10.1f, 0.2f, 0.5f);
        clock.Update(0.016f);
        Assert.Equal(["[TimeCalculator] Client is faster than server"], log.Messages(LogLevel.Warning));
        // The target is 9.716, but the clock would have run on to 10.132; being about 0.416 ahead
        // is enough to move it back.
        Assert.Equal(10.1f + 0.016f - 0.5f + 0.1f, clock.CurrentServerTime, 0.0005f);
    }

    [Fact]
    public void Fluctuation_filter_rises_at_once_and_falls_slowly()
    {
        var filter = new NetworkFluctuationFilter(3);
        var seen = new List<float>();
        foreach (var v in new[] { 1f, 1f, 1f, 4f, 1f })
        {
            filter.Add(v);
            seen.Add(filter.Filtered);
        }
        // The jump to 4 shows at once, while the following 1 lowers the result only to 3.
        Assert.Equal([1f, 1f, 1f, 4f, 3f], seen);
    }

    [Fact]
    public void Average_is_over_the_window()
    {
        var average = new AverageCalculator(2);
        average.Add(1);
        average.Add(3);
        average.Add(7);
        // The window holds two values, so the 1 has dropped out: (3 + 7) / 2 = 5.
        Assert.Equal(5f, average.Average);
    }

    [Fact]
    public void History_ignores_ticks_older_than_it_holds()
    {
        var history = new History<string>(4);
        history.Put("a", 5);
        // Four slots ending at tick 5 cover ticks 2 to 5, so the write for tick 1 below is
        // ignored.
        Assert.Equal(2, history.MinLeftElementIndex);
        history.Put("b", 1);
        // Slots are reused modulo the size: ticks 1 and 5 share slot 1, so asking for 1 finds the
        // value of tick 5.
        Assert.Equal("a", history.Get(1));
        Assert.Equal(5, history.LastTick);
        history.Put("c", 3);
        Assert.Equal(new string?[] { null, "a", null, "c" }, history.ToArray());
        history.Clear();
        Assert.All(history, Assert.Null);
        // Clear empties the slots but leaves the newest tick as it was.
        Assert.Equal(5, history.LastTick);
        // .NET appends the parameter name in brackets to an ArgumentException message, so only the
        // part before it is compared.
        Assert.Equal("Size can't be less than 1", Assert.Throws<ArgumentException>(() => new History<int>(0)).Message.Split(" (")[0]);
    }

    [Fact]
    public void Multiplier_counts_events_and_resets_after_a_quiet_period()
    {
        var multiplier = new Multiplier(2f);
        foreach (var t in new[] { 0.5f, 1.0f, 1.4f }) multiplier.ProcessEvent(new TimeData(t, 0.02f));
        Assert.Equal(3, multiplier.MultiplierValue);
        // The last event was at 1.4, so this is 2 s of quiet, which still keeps the count; 3.41
        // goes past it and resets.
        multiplier.Update(new TimeData(3.4f, 0.02f));
        Assert.Equal(3, multiplier.MultiplierValue);
        multiplier.Update(new TimeData(3.41f, 0.02f));
        Assert.Equal(0, multiplier.MultiplierValue);
    }

    /// <summary>
    /// Raw values carry 32 fraction bits, so 1L &lt;&lt; 32 is one. Thus 1L &lt;&lt; 62 is 2^30,
    /// and multiplying it by 4 gives 2^32, beyond the largest integer part of 2^31 - 1.
    /// </summary>
    public static TheoryData<string, long, long, long> Saturating => new()
    {
        // operation, a raw, b raw, expected raw
        { "+", long.MaxValue - 1, 5, long.MaxValue },
        { "+", long.MinValue + 1, -5, long.MinValue },
        { "-", long.MinValue + 1, 5, long.MinValue },
        { "-", long.MaxValue - 1, -5, long.MaxValue },
        { "*", 1L << 62, 4L << 32, long.MaxValue },
        { "*", 1L << 62, -4L << 32, long.MinValue },
        { "/", 1L << 62, 1L << 16, long.MaxValue },
        { "*", 3L << 31, 1L << 33, 3L << 32 },         // 1.5 × 2 = 3
        { "/", 3L << 32, 2L << 32, 3L << 31 },         // 3 ÷ 2 = 1.5
        { "%", -(7L << 32), 2L << 32, -(1L << 32) },   // sign of the dividend
    };

    [Theory]
    [MemberData(nameof(Saturating))]
    public void Fix64_saturates_instead_of_wrapping(string op, long a, long b, long expected)
    {
        var x = Fix64.FromRaw(a);
        var y = Fix64.FromRaw(b);
        // The discard arm handles the % rows, so a new operator in the table needs its own arm.
        var result = op switch { "+" => x + y, "-" => x - y, "*" => x * y, "/" => x / y, _ => x % y };
        Assert.Equal(expected, result.RawValue);
    }

    [Fact]
    public void Fix64_conversions_and_ceiling()
    {
        Assert.Equal(0x80000000L, Fix64.FromFloat(0.5f).RawValue);
        Assert.Equal(0x200000000L, Fix64.FromInt(2).RawValue);
        // The integer part rounds towards minus infinity, so -1.5 gives -2, while its ceiling is
        // -1.
        Assert.Equal(-2, Fix64.FromFloat(-1.5f).IntegerPart);
        Assert.Equal(-1, Fix64.Ceiling(Fix64.FromFloat(-1.5f)).IntegerPart);
        Assert.Equal(3, Fix64.Ceiling(Fix64.FromFloat(2.25f)).IntegerPart);
        Assert.Equal(Fix64.FromInt(2), Fix64.Ceiling(Fix64.FromInt(2)));
        // The fraction bits are set at the top of the range, so rounding up would overflow; the
        // result stays at the maximum.
        Assert.Equal(Fix64.MaxValue, Fix64.Ceiling(Fix64.FromRaw(long.MaxValue)));
        Assert.Equal(Fix64.MaxValue, Fix64.FromFloat(1e30f));
        // The minimum has no positive counterpart in 64 bits, so its absolute value saturates.
        Assert.Equal(Fix64.MaxValue, Fix64.Abs(Fix64.MinValue));
    }
}

/*
 * Tests when SmartSock resends a reliable message and how acknowledgements make up for lost ones.
 * A MemoryPair joins client and server in memory under one manual clock, so round trips last
 * exactly as long as a test says. Drain delivers what is under way, and Tick sends what is due:
 * queued acknowledgements on the server, resends on the client.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockResendTests
{
    [Fact]
    public void Resends_follow_the_measured_round_trip_and_back_off()
    {
        var pair = new MemoryPair();
        var state = pair.Client.GetSeqState(pair.ServerEnd)!;
        // Each acknowledgement comes back 40 ms after its message went out.
        for (var i = 0; i < 20; i++)
        {
            pair.Client.Send(pair.ServerEnd, [(byte)i], 0, 1, reliable: true);
            pair.Drain();
            // The order makes the sample: the message has arrived, 40 ms pass, and then the
            // server's Tick releases the acknowledgement.
            pair.Clock.Advance(40);
            pair.Server.Tick();
            pair.Drain();
        }
        // The handshake's instant answer was the first sample; twenty of 40 ms have nearly replaced it.
        Assert.InRange(state.SmoothedRtt, 35, 40);
        var rto = state.ResendTimeout(pair.Client.AckTimeout);
        Assert.InRange(rto, 40, 120);

        pair.ClientSock.BlackHole = true;
        pair.Client.Send(pair.ServerEnd, [99], 0, 1, reliable: true);
        var sent = pair.ClientSock.Sent.Count;
        // At exactly the wait nothing goes out; one millisecond later one copy does, and the next
        // wait is twice as long. With a time-out of 60 ms the copies leave after 61, 182 and 423
        // ms. Sent counts datagrams even while the black hole swallows them.
        foreach (var wait in new[] { rto, 2 * rto, 4 * rto })
        {
            pair.Clock.Advance(wait);
            pair.Client.Tick();
            Assert.Equal(sent, pair.ClientSock.Sent.Count);
            pair.Clock.Advance(1);
            pair.Client.Tick();
            Assert.Equal(++sent, pair.ClientSock.Sent.Count);
        }
        pair.AssertNothingLeaks();
    }

    /// <summary>
    /// Without samples the ack time-out itself applies. For three samples of 100 the deviation
    /// starts at 50 and shrinks by a quarter twice, to 28.125, so 100 + 112.5 gives 213 rounded up.
    /// The widely spread samples would exceed 2000 and are capped there.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 2000)]
    [InlineData(new[] { 1, 0, 1, 1 }, TransportLimits.MinResendTimeout)]
    // 100 ms plus four times the deviation, 28.1 ms after three equal samples.
    [InlineData(new[] { 100, 100, 100 }, 213)]
    [InlineData(new[] { 900, 1200, 800 }, 2000)]
    public void The_resend_timeout_lies_between_its_floor_and_the_ack_timeout(int[] samples, int expected)
    {
        var state = new SequenceState();
        foreach (var sample in samples) state.AddRttSample(sample);
        Assert.Equal(expected, state.ResendTimeout(2000));
    }

    [Fact]
    public void A_lost_acknowledgement_is_repeated_in_the_next_one()
    {
        var pair = new MemoryPair();
        var header = new PacketHeader();
        var lose = true;
        // Loses the first server datagram that carries acknowledgements and lets the rest through.
        // The header object is reused, so Strip must clear the previous parse before Init.
        pair.ServerSock.Lose = data =>
        {
            header.Strip();
            header.Init(data, 0, data.Length);
            if (!lose || !header.Has(PacketFlags.Acks)) return false;
            lose = false;
            return true;
        };
        var state = pair.Client.GetSeqState(pair.ServerEnd)!;
        pair.Client.Send(pair.ServerEnd, [1], 0, 1, reliable: true);
        pair.Drain();
        pair.Server.Tick();
        pair.Drain();
        Assert.False(lose);
        Assert.Equal(1, state.NotAckedCount);

        // The clock has not moved, so the client resends nothing. The first message can be cleared
        // solely by an acknowledgement that names it again beside the second.
        pair.Client.Send(pair.ServerEnd, [2], 0, 1, reliable: true);
        pair.Drain();
        pair.Server.Tick();
        pair.Drain();
        Assert.Equal(0, state.NotAckedCount);
        Assert.Equal(2, pair.ToServer.Count);
        pair.AssertNothingLeaks();
    }
}

/*
 * Runs fragmented traffic between a SmartSock client and server joined by an in-memory network, to
 * check that memory stays bounded while reliable messages still arrive. Tests queue datagrams
 * through Send or Inject, let the pair process them with Drain or Pump, and sample IncompleteBytes
 * after each step for its peak. Time comes from the pair's clock, so resends, expiry and pool
 * trimming happen only as a test advances it. The closing leak check needs the traffic to have
 * settled.
 */
using System.Net;
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class SmartSockFragmentTests
{
    [Theory]
    [InlineData(100, 2000, SequenceState.DefaultFragmentBudget)]
    [InlineData(300, 16 * 1024, SequenceState.DefaultFragmentBudget)]
    // Room for about two such messages at once, while the whole window is in flight.
    [InlineData(300, 16 * 1024, 64 * 1024)]
    public void Every_acknowledged_fragment_is_delivered_when_first_fragments_are_lost_once(int count, int size, long budget)
    {
        var pair = new MemoryPair();
        pair.Server.FragmentBudget = budget;
        var lostOnce = new HashSet<ushort>();
        var header = new PacketHeader();
        pair.ClientSock.Lose = data =>
        {
            header.Strip();
            header.Init(data, 0, data.Length);
            // True means the datagram is lost. Add succeeds only for a sequence number not seen
            // before, so a resend, which keeps its number, gets through. The order of the
            // conditions matters: numbers of other datagrams must not enter the set.
            return header.Has(PacketFlags.Fragment) && header.FragNum == 0 && lostOnce.Add(header.SeqNum);
        };
        var state = pair.Server.GetSeqState(pair.ClientEnd)!;
        long peak = 0;
        for (var i = 0; i < count; i++)
        {
            var body = Loopback.Body(i, size);
            pair.Client.Send(pair.ServerEnd, body, 0, body.Length, reliable: true);
            pair.Drain();
            peak = Math.Max(peak, state.IncompleteBytes);
        }

        var clientState = pair.Client.GetSeqState(pair.ServerEnd)!;
        // One round passes the ack timeout and so triggers resends; the limit of 400 turns a
        // stalled transfer into a failed assertion instead of an endless loop.
        for (var round = 0; round < 400 && clientState.NotAckedCount > 0; round++)
        {
            pair.Clock.Advance(pair.Client.AckTimeout + 1);
            pair.Pump(1);
            peak = Math.Max(peak, state.IncompleteBytes);
        }

        Assert.Equal(count, lostOnce.Count);
        // A damaged message becomes -1 and a repeated one appears twice, so the comparison catches
        // both as well as a missing one. Sorting is needed because messages complete out of order.
        var ids = pair.ToServer.Select(m => Loopback.IsIntact(m.Data, out var id) ? id : -1).Order();
        Assert.Equal(Enumerable.Range(0, count), ids);
        Assert.Equal(0, clientState.NotAckedCount);
        // The oldest message may go on past the budget, hence the allowance of twice its size.
        Assert.InRange(peak, 0, 2 * budget);
        Assert.Equal(0, state.IncompleteBytes);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void After_a_burst_the_pools_give_their_memory_back_while_the_peer_stays_connected()
    {
        var pair = new MemoryPair();
        var body = Loopback.Body(1, 16 * 1024);
        for (var i = 0; i < 500; i++) pair.Client.Send(pair.ServerEnd, body, 0, body.Length, reliable: true);
        pair.Pump();
        Assert.Equal(500, pair.ToServer.Count);
        var afterBurst = pair.Pool.FreeBytes;
        // 8 << 20 is 8 MiB, a little more than the 500 * 16 KiB of payload sent; without this
        // check the test could pass with nothing to trim.
        Assert.True(afterBurst > 8 << 20, $"the burst left only {afterBurst} bytes to give back");

        // Quiet seconds, with a message each to keep the session alive, until the pools forgot the burst.
        for (var second = 0; second <= TransportLimits.PoolMemorySteps + 1; second++)
        {
            pair.Client.Send(pair.ServerEnd, body, 0, 100, reliable: true);
            pair.Clock.Advance(1000);
            pair.Pump(1);
        }
        Assert.True(pair.Pool.FreeBytes < 1 << 20, $"{pair.Pool.FreeBytes} bytes still pooled");
        Assert.Equal(1, pair.Server.PeerCount);
        pair.AssertNothingLeaks();
    }

    [Fact]
    public void A_peer_that_opens_many_huge_messages_of_tiny_fragments_holds_at_most_twice_its_budget_and_then_nothing()
    {
        var pair = new MemoryPair();
        var id = pair.Server.GetSeqState(pair.ClientEnd)!.SessionId;
        var state = pair.Server.GetSeqState(pair.ClientEnd)!;
        var header = new PacketHeader();
        var datagram = new byte[32];
        ushort seq = 1000;
        long peak = 0;
        // 64 messages of 500 fragments make 32,000 datagrams, numbered 1000 to 32999, so seq does
        // not wrap. Each announces 65535 fragments and so cannot complete.
        for (ushort set = 0; set < 64; set++)
        {
            for (ushort num = 0; num < 500; num++)
            {
                header.Strip();
                header.SetSessionId(id);
                header.SetSeqNum(seq++);
                header.SetNeedAck();
                header.SetFrag(set, num, ushort.MaxValue);
                header.Length = (ushort)(header.HeaderLength + 1);
                header.WriteTo(datagram, 0);
                pair.ServerSock.Inject(pair.ClientEnd, datagram.AsSpan(0, header.Length));
            }
            pair.Drain();
            peak = Math.Max(peak, state.IncompleteBytes);
        }
        // The lower bound proves that the load really pressed on the budget; a server that ignored
        // the fragments would pass the upper one.
        Assert.InRange(peak, SequenceState.DefaultFragmentBudget / 2, 2 * SequenceState.DefaultFragmentBudget);
        Assert.True(pair.Server.DroppedDatagrams > 0, "nothing was refused");

        // The peer falls silent but for a message a second: its incomplete messages expire and their memory goes.
        for (var second = 0; second <= pair.Server.FragmentTimeout / 1000 + TransportLimits.PoolMemorySteps + 1; second++)
        {
            header.Strip();
            header.SetSessionId(id);
            header.SetSeqNum(seq++);
            header.Length = (ushort)(header.HeaderLength + 1);
            header.WriteTo(datagram, 0);
            pair.ServerSock.Inject(pair.ClientEnd, datagram.AsSpan(0, header.Length));
            pair.Clock.Advance(1000);
            pair.Pump(1);
        }
        Assert.Empty(pair.ServerEvents.Disconnected);
        Assert.Equal((0, 0L), (state.IncompleteMessageCount, state.IncompleteBytes));
        Assert.True(pair.Pool.FreeBytes < 1 << 20, $"{pair.Pool.FreeBytes} bytes still pooled");
        Assert.Equal(1, pair.Server.PeerCount);
        pair.AssertNothingLeaks();
    }
}

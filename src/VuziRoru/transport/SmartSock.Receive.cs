using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

public sealed partial class SmartSock
{
    const string Malformed = "malformed header";
    const string WrongLength = "length field disagrees with datagram size";
    const string BadFragment = "bad fragment coordinates";
    const string Stranger = "no connection";
    const string ForeignSession = "foreign session id";
    const string OverBudget = "fragment beyond the peer's reassembly budget (a reliable one is left for its resend)";
    const string CrossedRequest = "connection request from a peer this side is connecting to";
    const string RateLimited = "too many wrong session ids from this source";
    const string OutsideWindow = "sequence number outside the receive window";
    const string NotARequest = "session id 0 on a datagram that is not a connection request";

    /// <summary>
    /// The next message for the application, if any datagram waiting yields one. Every other datagram (control,
    /// acknowledgement, fragment, duplicate, malformed or foreign) is consumed on the way.
    /// </summary>
    public bool Receive(out ReceivedSmartPacket receivedPacket)
    {
        while (true)
        {
            ReceivedPacket raw;
            try
            {
                if (!SubSock.Receive(out raw))
                {
                    receivedPacket = default;
                    return false;
                }
            }
            catch (SocketException)
            {
                Close();
                continue;
            }
            if (OnReceive(raw.Buffer, raw.Offset, raw.Length, raw.EndPoint, out receivedPacket)) return true;
        }
    }

    bool OnReceive(byte[] buffer, int offset, int length, IPEndPoint endPoint, out ReceivedSmartPacket receivedPacket)
    {
        receivedPacket = default;
        var header = _headersPool.Get();
        var bufferOwned = true;
        SequenceState? state = null;
        try
        {
            header.Init(buffer, offset, length);
            var now = Clock();
            var problem = Check(header, length) ?? Admit(endPoint, header, now, out state);
            if (problem != null)
            {
                _drops.Note(problem, endPoint, now);
                return false;
            }
            if (state == null) return false;
            if (state.DisconnectRequestSent) return OnReceiveWhileDisconnecting(endPoint, header, state);
            state.LastActive = now;

            if (state.CheckConnected())
            {
                _callbacks.OnConnect(endPoint);
                if (!IsCurrent(endPoint, state)) return false;
            }
            // The listening side answers every confirmation, so a client whose first one was lost hears back.
            if (header.Has(PacketFlags.Connect) && !state.Initiator && !SendConnectionResponse(endPoint, state)) return false;

            var result = false;
            var seqNum = header.SeqNum;
            var acknowledge = header.Has(PacketFlags.NeedAck);
            if (header.Has(PacketFlags.Fragment))
            {
                bufferOwned = false;
                if (state.IsDuplicate(seqNum)) _buffersPool.Put(buffer);
                else
                {
                    state.FragmentBudget = FragmentBudget;
                    var added = state.AddFragment(buffer, offset, length, header);
                    if (added == FragmentResult.Refused)
                    {
                        // Left unacknowledged and unregistered, so the resend is taken once there is room.
                        acknowledge = false;
                        _drops.Note(OverBudget, endPoint, now);
                    }
                    else
                    {
                        if (added == FragmentResult.Held) result = state.CombineIfFull(header, endPoint, out receivedPacket);
                        state.RegisterIncoming(seqNum);
                    }
                }
            }
            else if (header.Has(PacketFlags.SeqNum) && !state.IsDuplicate(seqNum))
            {
                var inOrder = state.IsInOrder(seqNum);
                result = OnReceiveComplete(buffer, offset, length, endPoint, header, inOrder, out receivedPacket);
                if (result) bufferOwned = false;
                state.RegisterIncoming(seqNum);
            }

            if (header.Has(PacketFlags.Disconnect))
            {
                if (!state.DisconnectRequestSent && !SendDisconnectPacket(endPoint, state)) return result;
                Forget(endPoint, state, DisconnectReason.InitiatedByPeer);
                return result;
            }
            if (header.Has(PacketFlags.Acks)) state.ReceiveAck(header.Acks);
            if (acknowledge) state.EnqueueAck(seqNum);
            return result;
        }
        catch (SocketException)
        {
            if (state != null) Close(endPoint, state);
            return false;
        }
        finally
        {
            if (bufferOwned) _buffersPool.Put(buffer);
            _headersPool.Put(header);
        }
    }

    /// <summary>Why a parsed header cannot be taken, or null when it can.</summary>
    static string? Check(PacketHeader header, int length)
    {
        if (header.Length == 0) return Malformed;
        if (header.Length != length) return WrongLength;
        var sequenced = header.Has(PacketFlags.SeqNum);
        if (header.Has(PacketFlags.NeedAck) && !sequenced) return Malformed;
        if (header.Has(PacketFlags.Fragment) && (!sequenced || header.FragCount == 0 || header.FragNum >= header.FragCount))
            return BadFragment;
        // Only a connection request travels without a session id; anything else with id 0 would let a sender
        // that merely knows a peer's address speak for it.
        if (header.SessionId == 0 && header.Flags != PacketFlags.Connect) return NotARequest;
        return null;
    }

    /// <summary>
    /// Finds the state a datagram belongs to, or why it belongs to none. A connection request is answered here, with an
    /// id derived from the requester's address (no state is kept until the requester answers from that address with
    /// it); the answer opens the session, and from a peer that has one, replaces it (the peer restarted).
    /// </summary>
    string? Admit(IPEndPoint endPoint, PacketHeader header, int now, out SequenceState? state)
    {
        state = null;
        _seqStates.TryGetValue(endPoint, out var known);
        if (header.SessionId == 0)
        {
            // Two sides connecting to each other would otherwise answer each other's requests without end.
            if (known is { SessionId: 0 }) return CrossedRequest;
            var prior = known?.SessionId ?? EndedSessionId(endPoint, now);
            SendControl(endPoint, _cookie.Offer(endPoint, now, prior), PacketFlags.Connect, connectedMode: false);
            return null;
        }
        if (_wrongIds.IsOver(endPoint, now)) return RateLimited;
        if (known == null)
        {
            if (!_cookie.Matches(endPoint, header.SessionId, now, EndedSessionId(endPoint, now))) return WrongId(endPoint, now, Stranger);
            state = Open(endPoint, header.SessionId);
            return null;
        }
        if (known.SessionId == 0)
        {
            if (!header.Has(PacketFlags.Connect)) return Stranger;
            known.SessionId = header.SessionId;
            known.AwaitingAnswer = true;
            // An answer to the only request sent is a clean first round-trip sample.
            if (_connectRequestsSent == 1) known.AddRttSample(TimeDelta(_lastConnectRequestSend, now));
            _lastConnectRequestSend = now;
            if (!SendConnectionResponse(endPoint, known)) return null;
            state = known;
            return null;
        }
        if (known.SessionId != header.SessionId)
        {
            if (known.Initiator || !_cookie.Matches(endPoint, header.SessionId, now, known.SessionId))
                return WrongId(endPoint, now, ForeignSession);
            Forget(endPoint, known, DisconnectReason.InitiatedByPeer);
            state = Open(endPoint, header.SessionId);
            return null;
        }
        if (header.Has(PacketFlags.SeqNum))
        {
            if (!known.IsWithinWindow(header.SeqNum)) return WrongId(endPoint, now, OutsideWindow);
            known.NoteSequence(header.SeqNum);
        }
        known.AwaitingAnswer = false;
        state = known;
        return null;
    }

    /// <summary>
    /// After <see cref="Disconnect"/>, only the peer's answer counts: its data is neither delivered nor acknowledged and
    /// does not keep the state alive, so both sides end within the time-out even when every disconnect is lost.
    /// </summary>
    bool OnReceiveWhileDisconnecting(IPEndPoint endPoint, PacketHeader header, SequenceState state)
    {
        if (header.Has(PacketFlags.Disconnect)) Forget(endPoint, state, DisconnectReason.InitiatedByPeer);
        else if (header.Has(PacketFlags.Acks)) state.ReceiveAck(header.Acks);
        return false;
    }

    string WrongId(IPEndPoint endPoint, int now, string problem)
    {
        _wrongIds.Note(endPoint, now);
        return problem;
    }

    SequenceState Open(IPEndPoint endPoint, ushort sessionId)
    {
        var state = NewState();
        state.Init(_buffersPool, _fragPacketsPool, _headersPool, sessionId);
        _seqStates.Add(endPoint, state);
        _endedSessions.Remove(endPoint);
        return state;
    }

    ushort EndedSessionId(IPEndPoint endPoint, int now) =>
        _endedSessions.TryGetValue(endPoint, out var ended) && TimeDelta(ended.At, now) < TransportLimits.EndedSessionMemory ? ended.Id : (ushort)0;

    static bool OnReceiveComplete(byte[] buffer, int offset, int length, IPEndPoint endPoint, PacketHeader header,
        bool inOrder, out ReceivedSmartPacket receivedPacket)
    {
        var headerLength = header.HeaderLength;
        var payload = length - headerLength;
        if (payload <= 0)
        {
            receivedPacket = default;
            return false;
        }
        receivedPacket = new ReceivedSmartPacket(endPoint, offset + headerLength, payload, buffer, inOrder);
        return true;
    }
}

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
    const string OverBudget = "reliable fragment beyond the peer's reassembly budget, left for a resend";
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
            var problem = Check(header, length);
            if (problem == null)
            {
                state = GetSeqStateOnReceive(endPoint, header, out problem);
            }
            if (state == null)
            {
                _drops.Note(problem!, endPoint, now);
                return false;
            }
            state.LastActive = now;

            if (state.CheckConnected())
            {
                if (header.SessionId == 0 && !SendConnectionResponse(endPoint, state)) return false;
                _callbacks.OnConnect(endPoint);
                if (!IsCurrent(endPoint, state)) return false;
            }
            else if (header.SessionId == 0 && header.Has(PacketFlags.Connect))
            {
                if (!SendConnectionResponse(endPoint, state)) return false;
            }
            if (state.SessionId == 0) return false;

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

    SequenceState? GetSeqStateOnReceive(IPEndPoint endPoint, PacketHeader header, out string? problem)
    {
        problem = null;
        if (_seqStates.TryGetValue(endPoint, out var state))
        {
            if (state.SessionId != header.SessionId)
            {
                if (state.SessionId == 0) state.SessionId = header.SessionId;
                else if (header.SessionId != 0)
                {
                    problem = ForeignSession;
                    return null;
                }
            }
            return state;
        }
        if (header.SessionId == 0 && header.Has(PacketFlags.Connect))
        {
            state = NewState();
            state.Init(_buffersPool, _fragPacketsPool, _headersPool);
            _seqStates.Add(endPoint, state);
            return state;
        }
        problem = Stranger;
        return null;
    }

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

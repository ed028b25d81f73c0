using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

/// <summary>
/// A connection-oriented, optionally reliable message transport over a raw datagram socket: handshake with 16-bit
/// session ids, fragmentation and reassembly, acknowledgements and resends, duplicate and order detection, time-outs.
/// A client calls <see cref="Connect"/>, a server <see cref="Listen"/>. Not thread safe: the owner calls
/// <see cref="Send"/>, <see cref="Receive"/> and <see cref="Tick"/>, and the callbacks run inside those calls.
/// </summary>
/// <remarks>
/// Handshake: the client's request (session id 0) is answered with an offered id derived from the client's address;
/// the server keeps nothing until the client uses that id from that address (its confirmation, a connection datagram
/// with the id, repeated until answered, or its first data), which opens the session and reports the connect. A
/// restarted client on the same end point is offered another id, and using it replaces the old session.
/// Limits of the 16-bit id: someone who can forge a peer's address may still guess the id; wrong ids are limited per
/// source (<see cref="TransportLimits.WrongIdsPerWindow"/>), which slows guessing to hours but, while a source is over
/// the limit, also holds up the real peer at that address.
/// </remarks>
public sealed partial class SmartSock
{
    /// <summary>Largest <see cref="MaxPayload"/>: with the 14 other header bytes a datagram stays within the MTU.</summary>
    public const int MaxPayloadLimit = SockBase.Mtu - 14;
    /// <summary>Smallest <see cref="MaxPayload"/>: room for 255 acknowledgements and at least two payload bytes.</summary>
    public const int MinPayloadLimit = 2 * PacketHeader.MaxAcks + 2;

    int _maxPayload = 1100;
    long _fragmentBudget = SequenceState.DefaultFragmentBudget;
    readonly Dictionary<IPEndPoint, SequenceState> _seqStates = [];
    readonly SmartReceiverBase _callbacks;
    readonly BufferPoolBase _buffersPool;
    readonly Pool<FragmentedPacket> _fragPacketsPool = new();
    readonly Pool<SequenceState> _seqStatesPool = new();
    readonly Pool<PacketHeader> _headersPool = new();
    readonly List<KeyValuePair<IPEndPoint, SequenceState>> _toDelete = [];
    readonly DropLog _drops;
    readonly HandshakeCookie _cookie = new();
    readonly WrongIdLimiter _wrongIds = new();
    readonly Dictionary<IPEndPoint, (ushort Id, int At)> _endedSessions = [];
    int _lastConnectRequestSend;
    int _lastTrim;
    int _connectRequestsSent;

    /// <param name="buffersPool">The byte-buffer pool shared with the sub-socket.</param>
    /// <param name="subSock">The raw socket; owned from now on.</param>
    /// <param name="callbacks">Connection events; null for none.</param>
    /// <param name="logger">Where dropped datagrams are reported (rate-limited); silent when null.</param>
    public SmartSock(BufferPoolBase buffersPool, SockBase subSock, SmartReceiverBase? callbacks, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(buffersPool);
        ArgumentNullException.ThrowIfNull(subSock);
        _buffersPool = buffersPool;
        SubSock = subSock;
        _callbacks = callbacks ?? new NullSmartReceiver();
        _drops = new DropLog(logger ?? new LoggerStub());
    }

    /// <summary>Milliseconds of silence after which a peer is dropped. Default 10 000.</summary>
    public int ConnectionTimeout { get; set; } = 10000;

    /// <summary>Milliseconds after which an unacknowledged reliable datagram is resent. Default 2 000.</summary>
    public int AckTimeout { get; set; } = 2000;

    /// <summary>Payload plus acknowledgement bytes per datagram. Default 1 100.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside <see cref="MinPayloadLimit"/>..<see cref="MaxPayloadLimit"/>.</exception>
    public int MaxPayload
    {
        get => _maxPayload;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, MinPayloadLimit);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxPayloadLimit);
            _maxPayload = value;
        }
    }

    /// <summary>Milliseconds after which an incomplete message with no new fragment is discarded. Default 30 000.</summary>
    public int FragmentTimeout { get; set; } = 30000;

    /// <summary>
    /// Bytes each peer may hold in incomplete messages (<see cref="SequenceState.FragmentBudget"/>); must hold the
    /// largest message a peer sends. Default 8 MiB.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero or negative.</exception>
    public long FragmentBudget
    {
        get => _fragmentBudget;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fragmentBudget = value;
        }
    }

    /// <summary>Milliseconds between connection requests while connecting. Default 300.</summary>
    public int ConnectRequestResendPeriod { get; set; } = 300;

    /// <summary>The raw socket underneath (owned).</summary>
    public SockBase SubSock { get; }

    public IPEndPoint? LocalEndPoint => SubSock.LocalEndPoint;
    public IPEndPoint? RemoteEndPoint => SubSock.RemoteEndPoint;

    /// <summary>Datagrams dropped as malformed, mis-sized, foreign or from strangers since construction.</summary>
    public long DroppedDatagrams => _drops.Total;

    /// <summary>Peers with a sequence state (connecting or connected).</summary>
    public int PeerCount => _seqStates.Count;

    public NetwynState State
    {
        get
        {
            var remote = SubSock.RemoteEndPoint;
            if (remote == null || !_seqStates.TryGetValue(remote, out var state)) return NetwynState.NotConnected;
            return state.SessionId != 0 ? NetwynState.Connected : NetwynState.Connecting;
        }
    }

    internal Func<int> Clock { get; set; } = TransportClock.System;
    internal Pool<PacketHeader> HeadersPool => _headersPool;
    internal Pool<SequenceState> SeqStatesPool => _seqStatesPool;
    internal Pool<FragmentedPacket> FragPacketsPool => _fragPacketsPool;

    /// <summary>The peer's sequence state, if it has one.</summary>
    public SequenceState? GetSeqState(IPEndPoint endPoint) => _seqStates.GetValueOrDefault(endPoint);

    /// <summary>
    /// Elapsed tick milliseconds between two readings: |t1 − t2| in 32-bit arithmetic, folded back when the counter
    /// wrapped past its 31-bit maximum (a difference above 1 000 000 000).
    /// </summary>
    public static int TimeDelta(int t1, int t2)
    {
        var d = unchecked(t1 - t2);
        if (d < 0) d = unchecked(-d);
        return d > 1_000_000_000 ? d ^ 0x7FFFFFFF : d;
    }

    public void Connect(IPAddress address, int port)
    {
        SubSock.Connect(address, port);
        _connectRequestsSent = 0;
        SendConnectionRequest();
    }

    public void Listen(int port) => SubSock.Listen(port);

    /// <summary>Periodic work: repeats connection requests, drops silent peers, resends, expires, flushes acknowledgements.</summary>
    /// <exception cref="SocketException">From the sub-socket while resending or acknowledging; timed-out peers are still released.</exception>
    public void Tick()
    {
        var now = Clock();
        RepeatHandshake(now);
        try
        {
            foreach (var pair in _seqStates)
            {
                var state = pair.Value;
                if (TimeDelta(state.LastActive, now) > ConnectionTimeout) _toDelete.Add(pair);
                else if (!state.DisconnectRequestSent) state.Tick(pair.Key, SubSock, now, AckTimeout, FragmentTimeout);
                else if (TimeDelta(state.DisconnectSentAt, now) >= ConnectRequestResendPeriod)
                {
                    // Repeated until answered: a single lost disconnect would otherwise leave both sides waiting.
                    state.DisconnectSentAt = now;
                    SendControl(pair.Key, state.SessionId, PacketFlags.Disconnect, connectedMode: false);
                }
            }
        }
        finally
        {
            foreach (var (endPoint, state) in _toDelete)
                Forget(endPoint, state, DisconnectReason.Timeout);
            _toDelete.Clear();
            _drops.Flush(now);
            TrimPools(now);
        }
    }

    /// <summary>While connecting, repeats the request; once a session id is taken, the confirmation until the peer is heard.</summary>
    void RepeatHandshake(int now)
    {
        var remote = SubSock.RemoteEndPoint;
        if (remote == null || !_seqStates.TryGetValue(remote, out var own) || !own.Initiator || own.DisconnectRequestSent) return;
        if (TimeDelta(_lastConnectRequestSend, now) < ConnectRequestResendPeriod) return;
        if (own.SessionId == 0) SendConnectionRequest();
        else if (own.AwaitingAnswer && SendConnectionResponse(remote, own)) _lastConnectRequestSend = now;
    }

    /// <summary>About once a second, lets the pools give back what a burst left in them.</summary>
    void TrimPools(int now)
    {
        if (TimeDelta(_lastTrim, now) < TransportLimits.PoolTrimInterval) return;
        _lastTrim = now;
        _buffersPool.Trim();
        _fragPacketsPool.Trim();
        _seqStatesPool.Trim();
        _headersPool.Trim();
        foreach (var (endPoint, ended) in _endedSessions)
            if (TimeDelta(ended.At, now) >= TransportLimits.EndedSessionMemory) _endedSessions.Remove(endPoint);
    }

    /// <summary>
    /// Ends the connection to a connected peer: marks the request as sent (no more data goes out, nothing more is
    /// delivered or acknowledged) and sends the disconnect datagram, repeated every
    /// <see cref="ConnectRequestResendPeriod"/> by <see cref="Tick"/> until the peer answers, which reports
    /// <see cref="DisconnectReason.InitiatedByPeer"/>. Without an answer the peer times out within
    /// <see cref="ConnectionTimeout"/>.
    /// </summary>
    public void Disconnect(IPEndPoint endPoint)
    {
        if (!_seqStates.TryGetValue(endPoint, out var state) || state.SessionId == 0 || state.DisconnectRequestSent) return;
        state.DisconnectRequestSent = true;
        state.DisconnectSentAt = Clock();
        SendDisconnectPacket(endPoint, state);
    }

    /// <summary>Drops one peer after a socket failure.</summary>
    public void Close(IPEndPoint endPoint, SequenceState seqState) => Forget(endPoint, seqState, DisconnectReason.SocketClose);

    /// <summary>Closes the sub-socket and drops every peer (no disconnect datagram is sent).</summary>
    public void Close()
    {
        SubSock.Close();
        _toDelete.AddRange(_seqStates);
        _seqStates.Clear();
        foreach (var (endPoint, state) in _toDelete)
        {
            _callbacks.OnDisconnect(endPoint, DisconnectReason.SocketClose);
            _seqStatesPool.Put(state);
        }
        _toDelete.Clear();
    }

    /// <summary>Removes, reports and releases a peer, unless something already did.</summary>
    void Forget(IPEndPoint endPoint, SequenceState state, DisconnectReason reason)
    {
        if (!_seqStates.TryGetValue(endPoint, out var current) || current != state) return;
        _seqStates.Remove(endPoint);
        if (!state.Initiator && state.SessionId != 0) _endedSessions[endPoint] = (state.SessionId, Clock());
        _callbacks.OnDisconnect(endPoint, reason);
        _seqStatesPool.Put(state);
    }

    bool IsCurrent(IPEndPoint endPoint, SequenceState state) =>
        _seqStates.TryGetValue(endPoint, out var current) && current == state;

    SequenceState GetSeqStateOnSend(IPEndPoint endPoint)
    {
        if (_seqStates.TryGetValue(endPoint, out var state)) return state;
        state = NewState();
        state.Init(_buffersPool, _fragPacketsPool, _headersPool, 0);
        state.Initiator = true;
        _seqStates.Add(endPoint, state);
        return state;
    }

    SequenceState NewState()
    {
        var state = _seqStatesPool.Get();
        state.Clock = Clock;
        return state;
    }

    void SendConnectionRequest()
    {
        var remote = SubSock.RemoteEndPoint!;
        var state = GetSeqStateOnSend(remote);
        SendControl(remote, state, PacketFlags.Connect, connectedMode: true);
        _lastConnectRequestSend = Clock();
        _connectRequestsSent++;
    }

    bool SendConnectionResponse(IPEndPoint endPoint, SequenceState seqState) =>
        SendControl(endPoint, seqState, PacketFlags.Connect, connectedMode: false);

    bool SendDisconnectPacket(IPEndPoint endPoint, SequenceState seqState) =>
        SendControl(endPoint, seqState, PacketFlags.Disconnect, connectedMode: false);

    /// <summary>Sends a 5-byte control datagram; a socket error drops the peer and returns false.</summary>
    bool SendControl(IPEndPoint endPoint, SequenceState state, byte flag, bool connectedMode)
    {
        try
        {
            SendControl(endPoint, state.SessionId, flag, connectedMode);
            return true;
        }
        catch (SocketException)
        {
            Close(endPoint, state);
            return false;
        }
    }

    /// <exception cref="SocketException">From the sub-socket.</exception>
    void SendControl(IPEndPoint endPoint, ushort sessionId, byte flag, bool connectedMode)
    {
        var header = _headersPool.Get();
        header.SetSessionId(sessionId);
        if (flag == PacketFlags.Connect) header.SetConnect();
        else header.SetDisconnect();
        var length = header.HeaderLength;
        header.Length = (ushort)length;
        var buffer = _buffersPool.Get(length);
        header.WriteTo(buffer, 0);
        _headersPool.Put(header);
        if (connectedMode) SubSock.Send(buffer, 0, length, true);
        else SubSock.Send(endPoint, buffer, 0, length, true);
    }
}

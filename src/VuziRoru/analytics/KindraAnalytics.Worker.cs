using Engine.Diagnostics;
using VuziRoru.Net;

namespace VuziRoru.Analytics;

public sealed partial class KindraAnalytics
{
    void WorkerLoop()
    {
        while (_keepWorking)
        {
            Thread.Sleep(_settings.WorkerPeriodMs);
            if (_pauseStatus) continue;
            lock (_lockObject) Pass(pingAllowed: true);
        }
        FlushAtExit();
        lock (_lockObject)
        {
            _networkClient.Dispose();
            Log.Info("Analytics connection has been disposed");
        }
    }

    /// <summary>One network update, the acknowledgements read, then the queue sent while the session is up.</summary>
    void Pass(bool pingAllowed)
    {
        _networkClient.Update();
        TakeAcknowledgements();
        if (_networkClient.ConnectionSessionId != _sentOnSession) RequeueInFlight();
        if (!_networkClient.Connection.Connected || !_networkClient.SessionEstablished) return;
        _sentOnSession = _networkClient.ConnectionSessionId;

        if (pingAllowed && _currentTime > _nextPingTime)
        {
            _queueMessage.Enqueue(new Queued(new Ping(), Guid.NewGuid()));
            _nextPingTime = _currentTime + _settings.PingIntervalSeconds;
        }
        while (_queueMessage.TryPeek(out var next))
        {
            if (!SendOne(next)) break;
            _queueMessage.Dequeue();
        }
    }

    /// <summary>Packs and sends one message; a message that cannot be packed is dropped with a warning.</summary>
    /// <returns>False when the message must stay queued (the socket refused it).</returns>
    bool SendOne(Queued queued)
    {
        var buffer = _bufferPool.Get(AnalyticsWire.MessageSize);
        var message = new NetworkMessage(buffer, 0, AnalyticsWire.MessageSize, _bufferPool);
        try
        {
            try
            {
                AnalyticsWire.Pack(_bitPacker, buffer, queued.Message.MessageType, _user.GameId ?? "", AnalyticsJson.Serialize(queued.Message), queued.Id);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
            {
                Interlocked.Increment(ref _dropped);
                Log.Warning("Analytics message {0} dropped: {1}", queued.Message.MessageType, e.Message);
                return true;
            }
            _networkClient.Connection.SendMessage(message, reliable: true);
            // a socket failure drops the session; the message is then sent again on the next one
            if (!_networkClient.SessionEstablished) return false;
            _inFlight.Add(queued);
            _inFlightById[queued.Id] = queued;
            return true;
        }
        finally
        {
            message.Dispose();
        }
    }

    void TakeAcknowledgements()
    {
        var connection = _networkClient.Connection;
        while (connection.GetMessage(out var reply))
        {
            using (reply)
            {
                if (!AnalyticsWire.TryReadAck(reply.Span, out var id) || !_inFlightById.Remove(id)) continue;
                // the ordered list drops acknowledged entries in bulk, so an acknowledgement costs O(1) on average
                if (_inFlight.Count > 64 && _inFlight.Count > 2 * _inFlightById.Count) _inFlight.RemoveAll(q => !_inFlightById.ContainsKey(q.Id));
            }
        }
    }

    /// <summary>Puts the unacknowledged messages back at the head of the queue, in the order they were queued.</summary>
    void RequeueInFlight()
    {
        if (_inFlightById.Count == 0)
        {
            _inFlight.Clear();
            return;
        }
        var rest = _queueMessage.ToArray();
        _queueMessage.Clear();
        foreach (var q in _inFlight)
            if (_inFlightById.ContainsKey(q.Id)) _queueMessage.Enqueue(q);
        foreach (var q in rest) _queueMessage.Enqueue(q);
        _inFlight.Clear();
        _inFlightById.Clear();
    }

    /// <summary>Sends what is queued and waits a little for the acknowledgements, when a session is up.</summary>
    void FlushAtExit()
    {
        var deadline = Environment.TickCount64 + _settings.ExitFlushMs;
        while (true)
        {
            lock (_lockObject)
            {
                Pass(pingAllowed: false);
                var up = _networkClient.Connection.Connected && _networkClient.SessionEstablished;
                if (!up || (_queueMessage.Count == 0 && _inFlightById.Count == 0)) return;
            }
            if (Environment.TickCount64 >= deadline) return;
            Thread.Sleep(10);
        }
    }
}

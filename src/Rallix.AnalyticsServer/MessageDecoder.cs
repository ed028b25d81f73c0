using System.Text.Json;
using VuziRoru.Analytics;

namespace Rallix.AnalyticsServer;

/// <summary>
/// Turns a received payload into a record, or names why it cannot be one. Nothing that passes here can fail to
/// store: texts are bounded, free of NUL and of broken surrogates, numbers are finite.
/// </summary>
public static class MessageDecoder
{
    public const int MaxIdLength = 128;
    public const int MaxTextLength = 256;
    public const int MaxParameters = 64;
    public const int MaxValueLength = 1000;

    static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 8 };

    /// <summary>
    /// Decodes one payload. <paramref name="knownUser"/> is the user id last seen on the same connection; pings carry
    /// none of their own. A message with a bad body but a readable id still returns that id, so it can be
    /// acknowledged and the client stops sending it. A ping on a connection with no user yet returns null with no
    /// reason: it is acknowledged and ignored.
    /// </summary>
    public static AnalyticsRecord? Decode(ReadOnlySpan<byte> payload, long receivedMs, string? knownUser, out Guid? id, out string? rejected)
    {
        id = null;
        if (payload.Length > AnalyticsWire.MessageSize)
        {
            rejected = "oversized message";
            return null;
        }
        var wire = AnalyticsWire.Unpack(payload, out rejected);
        if (wire is not { } message) return null;
        id = message.Id;
        if (!IsCleanText(message.GameId, MaxTextLength) || message.GameId.Length == 0)
        {
            rejected = "bad game id";
            return null;
        }
        if (message.Type is < 0 or > (int)AnalyticsMessageType.CustomEvent)
        {
            rejected = "unknown message type";
            return null;
        }
        var messageId = (message.Id ?? Guid.NewGuid()).ToString("D");
        try
        {
            using var doc = JsonDocument.Parse(message.Json, JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                rejected = "JSON is not an object";
                return null;
            }
            if (message.Type == (int)AnalyticsMessageType.Ping)
            {
                // a fresh connection may open with a ping: nothing to store yet, and nothing wrong either
                if (knownUser == null) return null;
                return new AnalyticsRecord(RecordKind.Ping, messageId, message.GameId, knownUser, receivedMs, 0);
            }
            return DecodeEvent((AnalyticsMessageType)message.Type, root, messageId, message.GameId, receivedMs, out rejected);
        }
        catch (JsonException)
        {
            rejected = "malformed JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            rejected = "wrong JSON member type";
            return null;
        }
        catch (FormatException)
        {
            rejected = "wrong JSON member type";
            return null;
        }
    }

    static AnalyticsRecord? DecodeEvent(AnalyticsMessageType type, JsonElement root, string messageId, string gameId, long receivedMs, out string? rejected)
    {
        rejected = null;
        if (!root.TryGetProperty("User", out var user) || user.ValueKind != JsonValueKind.Object)
        {
            rejected = "missing user";
            return null;
        }
        var userId = Text(user, "UserId");
        if (userId is not { Length: > 0 } || !IsCleanText(userId, MaxIdLength))
        {
            rejected = "bad user id";
            return null;
        }
        string?[] facts = [Text(user, "GameVersion"), Text(user, "Platform"), Text(user, "Os"), Text(user, "Language"), Text(user, "Country")];
        if (facts.Any(f => f != null && !IsCleanText(f, MaxTextLength)))
        {
            rejected = "bad user field";
            return null;
        }
        var sessionTime = Number(root, "SessionTime");
        if (sessionTime is not { } time)
        {
            rejected = "bad session time";
            return null;
        }
        var record = new AnalyticsRecord(RecordKind.Session, messageId, gameId, userId, receivedMs, time)
        {
            GameVersion = facts[0],
            Platform = facts[1],
            Os = facts[2],
            Language = facts[3],
            Country = facts[4],
        };
        switch (type)
        {
            case AnalyticsMessageType.StartSession:
                return record;
            case AnalyticsMessageType.Progression:
                var level = Text(root, "LevelName");
                var score = Number(root, "Score");
                if (!root.TryGetProperty("Type", out var progress) || !progress.TryGetInt32(out var progressType) || progressType is < 0 or > 2)
                {
                    rejected = "bad progression type";
                    return null;
                }
                if (level == null || !IsCleanText(level, MaxTextLength) || score == null)
                {
                    rejected = "bad progression field";
                    return null;
                }
                return record with { Kind = RecordKind.Progression, ProgressType = progressType, LevelName = level, Score = score.Value };
            default:
                var name = Text(root, "EventName");
                if (name is not { Length: > 0 } || !IsCleanText(name, MaxTextLength))
                {
                    rejected = "bad event name";
                    return null;
                }
                var parameters = new List<KeyValuePair<string, string>>();
                if (root.TryGetProperty("Dictionary", out var dictionary) && dictionary.ValueKind != JsonValueKind.Null)
                {
                    if (dictionary.ValueKind != JsonValueKind.Object)
                    {
                        rejected = "bad event parameters";
                        return null;
                    }
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var p in dictionary.EnumerateObject())
                    {
                        var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (value == null || !IsCleanText(p.Name, MaxTextLength) || p.Name.Length == 0 || !IsCleanText(value, MaxValueLength)
                            || !seen.Add(p.Name) || parameters.Count >= MaxParameters)
                        {
                            rejected = "bad event parameters";
                            return null;
                        }
                        parameters.Add(new(p.Name, value));
                    }
                }
                return record with { Kind = RecordKind.CustomEvent, EventName = name, Parameters = parameters };
        }
    }

    /// <summary>A string member, null when missing or JSON null.</summary>
    /// <exception cref="InvalidOperationException">The member is not a string.</exception>
    static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

    static double? Number(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return null;
        return d;
    }

    /// <summary>Within the length, no NUL and no lone surrogate: what every database stores as text.</summary>
    public static bool IsCleanText(string text, int maxLength)
    {
        if (text.Length > maxLength) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }
}

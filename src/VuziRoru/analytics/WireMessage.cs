namespace VuziRoru.Analytics;

/// <summary>An unpacked wire message; <see cref="Id"/> is null when the sender put none in the filler.</summary>
public readonly record struct WireMessage(int Type, string GameId, string Json, Guid? Id);

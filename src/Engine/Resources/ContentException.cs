namespace Engine.Resources;

/// <summary>A content file is missing or malformed; the message names the file and, where known, the position.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

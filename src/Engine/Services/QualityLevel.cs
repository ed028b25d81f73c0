namespace Engine.Services;

/// <summary>The player's picture quality choice.</summary>
public enum QualityLevel { Low, Medium, High }

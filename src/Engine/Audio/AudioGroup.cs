namespace Engine.Audio;

/// <summary>Which volume setting a source answers to, besides the listener volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

namespace Engine.Rendering;

/// <summary>A texture a camera draws into (with a depth buffer); shown upright by raw images.</summary>
public sealed class RenderTexture(int width, int height) : Texture(width, height);

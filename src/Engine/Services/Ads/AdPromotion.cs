using Engine.Math;
using Engine.Rendering;

namespace Engine.Services.Ads;

/// <summary>What a house ad advertises: a title, a line under it, a card colour and an optional picture.</summary>
public sealed record AdPromotion(string Title, string Subtitle, Color CardColor, Texture? Picture = null)
{
    /// <summary>The plain card shown when the game supplied none.</summary>
    public static AdPromotion Default { get; } = new("House ad", "Something new is waiting for you", new Color(0.2f, 0.35f, 0.6f));
}

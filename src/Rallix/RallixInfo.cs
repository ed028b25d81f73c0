namespace Rallix;

/// <summary>Names the game reports about itself.</summary>
public static class RallixInfo
{
    public const string Identifier = "com.rallix.game";
    public const string ProductName = "Rallix";
}

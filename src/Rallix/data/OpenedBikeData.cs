namespace Rallix.Data;

/// <summary>One opened bike of the player record: opened (offered for unlocking) while not bought, owned once bought.</summary>
public sealed class OpenedBikeData
{
    public string? BikeId;
    /// <summary>Set for the starting bike only; read by nothing, kept in the stored text.</summary>
    public bool Shown;
    public bool Bought;
}

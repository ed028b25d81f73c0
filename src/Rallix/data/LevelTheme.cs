namespace Rallix.Data;

/// <summary>The look of a level: sky, ground, fog, road and scenery colours ("#RRGGBB"), light and fog values.</summary>
public sealed class LevelTheme
{
    public string Name { get; set; } = "";
    public string Sky { get; set; } = "#87B8E8";
    public string Ground { get; set; } = "#5C9A48";
    public string Fog { get; set; } = "#A8C8E8";
    /// <summary>Exponential-squared fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.004f;
    public string Road { get; set; } = "#505058";
    public string RoadEdge { get; set; } = "#E0E0E0";
    public string Stripe { get; set; } = "#F0D040";
    public string Light { get; set; } = "#FFF4E0";
    public string Ambient { get; set; } = "#607080";
    public string Foliage { get; set; } = "#3C8030";
    public string Trunk { get; set; } = "#6A4828";
    public string Rock { get; set; } = "#8A8A90";
    public string Building { get; set; } = "#C8B8A0";
    public string Accent { get; set; } = "#E05030";
}

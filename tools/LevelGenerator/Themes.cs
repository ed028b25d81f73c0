/*
 * Holds the table of colours and fog densities that gives each level its look. LevelPlan.For picks
 * an index from the level number, and LevelWriter puts the entry at that index into the level
 * file.
 */
using Rallix.Data;

namespace Rallix.Tools.LevelGenerator;

/// <summary>The visual themes levels cycle through.</summary>
internal static class Themes
{
    /// <summary>
    /// Order and length both matter, because plans refer to entries by position. Each entry serves
    /// two levels in a row and the cycle restarts after five: levels 1 and 2 take index 0, level 10
    /// takes index 4, level 11 takes index 0 again. Water goes by index too, on even levels with
    /// index 0 or 4, so reordering moves it to other themes, and a sixth entry would shift the
    /// themes from level 11 on.
    /// </summary>
    public static readonly LevelTheme[] All =
    [
        new() { Name = "Meadow", Sky = "#8EC5F0", Ground = "#6FAE4E", Fog = "#BCD8EE", FogDensity = 0.0035f, Road = "#4E5058", RoadEdge = "#F2F2F2",
            Stripe = "#F4D23C", Light = "#FFF6E4", Ambient = "#6A7A8C", Foliage = "#3E8A34", Trunk = "#6B4A2A", Rock = "#94949A", Building = "#E8D8BC", Accent = "#E2452F" },
        new() { Name = "Desert", Sky = "#F2C58A", Ground = "#D9A864", Fog = "#F0D2A6", FogDensity = 0.0042f, Road = "#6A5A4C", RoadEdge = "#F6E6C8",
            Stripe = "#FFFFFF", Light = "#FFE8C0", Ambient = "#8A6E58", Foliage = "#6C9A3A", Trunk = "#7A5A36", Rock = "#B8744A", Building = "#E6C28C", Accent = "#2F8FD0" },
        new() { Name = "Dusk", Sky = "#4B3A78", Ground = "#2E3A4E", Fog = "#6A4E86", FogDensity = 0.0055f, Road = "#2A2A34", RoadEdge = "#FF4FA8",
            Stripe = "#3FE0FF", Light = "#FFB48A", Ambient = "#4A4064", Foliage = "#2C5E5A", Trunk = "#3A2E3A", Rock = "#58546A", Building = "#3C4A6A", Accent = "#FFCC33" },
        // snow is kept off pure white and the light below full strength, or the ground, fog and sky wash out together
        new() { Name = "Snow", Sky = "#8FB2D6", Ground = "#CCD8E6", Fog = "#B4C6DA", FogDensity = 0.0045f, Road = "#3E4552", RoadEdge = "#D23A3A",
            Stripe = "#FFE45C", Light = "#DCE4F0", Ambient = "#5C6A80", Foliage = "#2E5E46", Trunk = "#5A4030", Rock = "#7C8694", Building = "#B45A46", Accent = "#2A6ACC" },
        new() { Name = "Autumn", Sky = "#A8C4D8", Ground = "#A4863E", Fog = "#D6C8A8", FogDensity = 0.0045f, Road = "#4A4644", RoadEdge = "#F0E6D0",
            Stripe = "#F0A030", Light = "#FFE6C4", Ambient = "#7A6A58", Foliage = "#D0702A", Trunk = "#5C3E24", Rock = "#8C8278", Building = "#C8A078", Accent = "#A02828" },
    ];
}

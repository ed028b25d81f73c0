using Engine.Scene;

namespace Rallix.Race;

/// <summary>The start grid: element 0 is the player's place, each further one a bot's; its length decides how many bikes race.</summary>
public sealed class StartPoints : Component
{
    public Transform[] Points { get; set; } = [];
}

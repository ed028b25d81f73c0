namespace Rallix.Race;

/// <summary>The player's place: the number of bots that finished before the player.</summary>
public enum ResultPlace
{
    First = 0,
    Second = 1,
    Third = 2,
    Fourth = 3,
    Fifth = 4,
}

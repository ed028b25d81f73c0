namespace Rallix.Race;

/// <summary>The outcome of a race; the race itself sets only <see cref="Complete"/> and <see cref="Win"/>.</summary>
public enum GameResult
{
    /// <summary>The race is running.</summary>
    Undefined = 0,
    /// <summary>Finished, not first.</summary>
    Complete = 1,
    /// <summary>Finished first.</summary>
    Win = 2,
    Lose = 3,
    NewBike = 4,
}

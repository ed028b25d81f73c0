namespace Rallix.Ui;

/// <summary>Whether music plays: what the music component on the main camera tells the menu's music buttons.</summary>
public interface IMusicState
{
    /// <summary>Music is on.</summary>
    bool Music { get; }
}

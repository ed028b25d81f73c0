namespace VuziRoru.App;

/// <summary>
/// One screen or phase of the game. A state names its successor through <see cref="NextState"/> and never
/// switches by itself; the controller switches after the tick in which the successor was named.
/// </summary>
public interface IGameState
{
    /// <summary>The state to switch to, or null to stay.</summary>
    IGameState? NextState { get; }
    /// <summary>Called once when the state becomes current; show the windows the state needs here.</summary>
    void Initialize();
    void FixedUpdate(TimeData timeData);
    void Update(TimeData timeData);
    void LateUpdate(TimeData timeData);
    void Input(string input);
    void Input(int input);
    /// <param name="pauseStatus">True when the application goes to the background, false when it returns.</param>
    void OnApplicationPause(bool pauseStatus);
    void OnQuit();
}

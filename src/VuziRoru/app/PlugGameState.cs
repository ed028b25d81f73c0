namespace VuziRoru.App;

/// <summary>The placeholder state a controller holds until the game installs its first real state.</summary>
public sealed class PlugGameState : IGameState
{
    public IGameState? NextState => null;
    public void Initialize() { }
    public void FixedUpdate(TimeData timeData) { }
    public void Update(TimeData timeData) { }
    public void LateUpdate(TimeData timeData) { }
    public void Input(string input) { }
    public void Input(int input) { }
    public void OnApplicationPause(bool pauseStatus) { }
    public void OnQuit() { }
}

namespace VuziRoru.App;

/// <summary>Base of every game state: every operation is empty, so a state overrides only what it needs.</summary>
public abstract class BaseGameState : IGameState
{
    IGameState? _nextState;

    /// <summary>The successor this state has named, or null. Set it to leave; the controller does the switch.</summary>
    public IGameState? NextState
    {
        get => _nextState;
        protected set => _nextState = value;
    }

    public virtual void Initialize() { }
    public virtual void FixedUpdate(TimeData timeData) { }
    public virtual void Update(TimeData timeData) { }
    public virtual void LateUpdate(TimeData timeData) { }
    public virtual void Input(string input) { }
    public virtual void Input(int input) { }
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual void OnQuit() { }
}

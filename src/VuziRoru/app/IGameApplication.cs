/*
 * Carries ticks, input, pause and quit to the application; BaseGameController checks for a
 * successor state after ticks, not after the others.
 */
namespace VuziRoru.App;

/// <summary>What the per-frame driver calls.</summary>
public interface IGameApplication
{
    void FixedUpdate(TimeData timeData);
    void Update(TimeData timeData);
    void LateUpdate(TimeData timeData);
    void Input(string input);
    void Input(int input);
    void OnApplicationPause(bool pauseStatus);
    void OnQuit();
}

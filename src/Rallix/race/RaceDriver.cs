using Engine.Scene;

namespace Rallix.Race;

/// <summary>Steps a <see cref="RaceSession"/>'s race: physics steps after the settle time, then each frame the result, camera and respawn.</summary>
internal sealed class RaceDriver(RaceSession session) : Behaviour
{
    protected override void FixedUpdate()
    {
        if (Scene.Time.Time - session.SetupTime < RaceSession.SettleSeconds) return;
        // once finished the rider lets go, and the bike brakes on the run-off like the bots
        var throttle = !session.Finished && session.Throttle(session);
        session.Facade.FixedUpdate(throttle);
        session.Steps++;
        if (!session.Finished) session.RaceTime = session.Steps * Scene.Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        var facade = session.Facade;
        if (session.Started)
        {
            if (facade.Fell)
            {
                facade.RespawnPlayer();
                session.PlayerRespawns++;
            }
            facade.Update();
        }
        facade.UpdateCamera();
        if (session.Finished && !session.CompletionReported)
        {
            session.CompletionReported = true;
            session.RaiseCompleted();
        }
    }
}

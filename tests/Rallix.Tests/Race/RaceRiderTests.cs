/*
 * Launches the whole game straight into a level and checks that RaceRider rides it by working the
 * Space key. Both tests first let the countdown pass and show that the bike stands still with
 * nobody at the keys, then attach a rider and watch progress along the track. Without that first
 * wait, later movement could not be put down to the rider.
 */
using Engine.Input;
using Engine.Persistence;
using Engine.Services.Ads;
using Rallix.App;
using Rallix.Content;
using Rallix.Flow;

namespace Rallix.Tests.Race;

public class RaceRiderTests
{
    /// <summary>
    /// The game launched over a host input that, like a window's keyboard, reports every key afresh at each poll
    /// (Space up): only the rider's press can move the bike.
    /// </summary>
    static (RaceWorld World, RallixGame Game) Launch(int levelIndex)
    {
        var world = new RaceWorld();
        RallixContent.LoadOnce(world.Resources, RaceSounds.Silent());
        Assert.IsType<ScriptedInput>(world.Scene.InputSource);
        var launcher = new RallixLauncher(new RallixRootOptions
        {
            Scene = world.Scene, Resources = world.Resources, Store = new MemoryPreferenceStore(), Silent = true, SkipIcons = true,
            StraightToLevel = levelIndex, AdSettings = new AdSettings { Enabled = false },
        });
        // The game is read right after the component is added, so the launcher has to create it
        // during that call and not in a later frame.
        world.Scene.CreateObject("Launcher").AddComponent(launcher);
        return (world, launcher.Game!);
    }

    [Fact]
    public void The_autopilot_rides_a_race_through_the_hosts_keys_and_lets_go_at_the_finish()
    {
        var (world, game) = Launch(0);
        using (world)
        {
            // The cast also checks the launch: it throws if the game did not go straight into a
            // race.
            var race = (GameplayState)game.State;
            world.Steps(250); // past the countdown
            var start = race.GameFacade.CurrentProgress;
            world.Steps(400);
            // 400 steps are 8 s without a key press, and progress may drift by no more than 0.002.
            Assert.Equal(start, race.GameFacade.CurrentProgress, 0.002f);

            RaceRider.Attach(world.Scene, game);
            world.Steps(400);
            Assert.True(race.GameFacade.CurrentProgress > start + 0.05f, $"progress {race.GameFacade.CurrentProgress:P1} after 8 s of riding");
            // The autopilot may have let go of the key at this very step, so a speed above 5
            // counts as proof of riding too.
            Assert.True(world.Scene.Input.IsKeyHeld(Key.Space) || race.GameFacade.Player.BikeBehaviour.Rigidbody.Velocity.Length() > 5f);

            Assert.True(world.RunUntil(() => game.State is ResultState, 240f), "the ridden race did not finish");
            // The finish is seen at the end of a frame, so the rider gets two more steps to
            // release the key.
            world.Steps(2);
            Assert.False(world.Scene.Input.IsKeyHeld(Key.Space));
        }
    }

    [Fact]
    public void A_given_throttle_decides_instead_of_the_autopilot()
    {
        var (world, game) = Launch(0);
        using (world)
        {
            var race = (GameplayState)game.State;
            world.Steps(250); // past the countdown
            var start = race.GameFacade.CurrentProgress;
            // This throttle always refuses, so any progress would mean that the autopilot still
            // decides.
            var rider = RaceRider.Attach(world.Scene, game, _ => false);
            world.Steps(400);
            Assert.Equal(start, race.GameFacade.CurrentProgress, 0.002f);
            Assert.False(world.Scene.Input.IsKeyHeld(Key.Space));
            Assert.NotNull(rider.Autopilot);
        }
    }
}

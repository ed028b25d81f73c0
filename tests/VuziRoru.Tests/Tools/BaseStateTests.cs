/*
 * Checks when a state machine built on BaseContext enters, updates and switches its states. Each
 * tick passes a frame number and the shared Game, whose Calls list records the order of the
 * callbacks. A state asks for a switch by setting NextState.
 */
using Engine.Diagnostics;
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class BaseStateTests
{
    sealed class Game { public readonly List<string> Calls = []; }

    abstract class GameState : BaseState<Game, int, GameState>;

    sealed class Step(string name, Func<GameState?>? onEnterNext = null) : GameState
    {
        protected override void InternalOnEnter(int frame, Game game)
        {
            game.Calls.Add($"{name}.enter@{frame}");
            // Without a callback NextState stays null, so the machine remains in this state, as B
            // does.
            NextState = onEnterNext?.Invoke();
        }

        protected override void InternalUpdate(int frame, Game game) => game.Calls.Add($"{name}.update@{frame}");

        public override string ToString() => name;
    }

    sealed class Machine(GameState first) : BaseContext<Game, int, GameState>
    {
        public readonly Game Game = new();
        /// <summary>
        /// The first state is installed lazily, and only while none is set, so later ticks keep the
        /// current one.
        /// </summary>
        public void Tick(int frame) { CurrentState ??= first; Update(frame, Game); }
    }

    [Fact]
    public void State_that_names_a_successor_on_enter_still_updates_and_the_switch_waits_for_the_next_update()
    {
        var b = new Step("B");
        var machine = new Machine(new Step("A", () => b));
        using var log = Log.Capture();
        machine.Tick(1);
        // B is current by the end of tick 1, but its enter callback has to wait for tick 2.
        Assert.Same(b, machine.CurrentState);
        Assert.Equal(["A.enter@1", "A.update@1"], machine.Game.Calls);
        Assert.Equal(["[Game] From A to B"], log.Messages(LogLevel.Info));

        machine.Tick(2);
        machine.Tick(3);
        Assert.Equal(["A.enter@1", "A.update@1", "B.enter@2", "B.update@2", "B.update@3"], machine.Game.Calls);
    }
}

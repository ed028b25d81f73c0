/*
 * Runs input, window, state, controller and stored property together in one scene. The state shows
 * its window in Initialize and polls the button in Update; on a push it raises the stored count
 * and names a fresh state, which the controller then initialises. The test presses and releases
 * the pointer over the button, then checks the number of states made, the window and the store.
 */
using System.Numerics;
using Engine.Persistence;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Tests.Ui;
using VuziRoru.Ui;

namespace VuziRoru.Tests.App;

/// <summary>The pieces together: a click delivered by the event system switches states in the same frame.</summary>
public sealed class FrameworkFlowTests : IDisposable
{
    readonly SceneFixture _world = new(1f / 60f);
    readonly MemoryPreferenceStore _store = new();

    sealed class ButtonWindow(ITemplateProvider provider) : BaseWindow<ClickControllButton>(provider, "ButtonWindow");

    sealed class CountingState(InterfaceView view, PrefsPropertyInt clicks, List<CountingState> made) : BaseGameState
    {
        ButtonWindow _window = null!;
        public int Shown;

        public override void Initialize()
        {
            _window = view.GetWindow<ButtonWindow>()!;
            _window.Show();
            Shown++;
        }

        public override void Update(TimeData timeData)
        {
            if (!_window.Widget.Pushed) return;
            clicks.Value++;
            // The successor is only constructed here; the controller calls its Initialize during
            // the switch, after hiding the windows, so its Show is what makes the window visible
            // again.
            var next = new CountingState(view, clicks, made);
            // Holds successors only, so the first state is not in the list and one click gives
            // exactly one entry.
            made.Add(next);
            NextState = next;
        }
    }

    sealed class Controller : BaseGameController
    {
        public Controller(Scene scene, InterfaceView view, IGameState first) : base(scene, view, new AppStatsAnalytics())
        {
            GameState = first;
            GameState.Initialize();
        }
    }

    [Fact]
    public void A_click_counts_once_switches_to_a_new_state_that_shows_its_window_and_the_count_is_stored()
    {
        var provider = new DictionaryTemplateProvider { GetCanvas = new ObjectTemplate("Canvas", root => root.AddComponent<Canvas>()) };
        provider.Templates["ButtonWindow"] = new ObjectTemplate("ButtonWindow", root =>
        {
            // The image is stretched over the window so that the pointer position used below falls
            // on it.
            root.AddComponent<Image>().RectTransform.Stretch();
            root.AddComponent<ClickControllButton>();
        });
        var view = new InterfaceView(_world.Scene, provider, new ListWindowsFactory(new ButtonWindow(provider)));
        var made = new List<CountingState>();
        var first = new CountingState(view, new PrefsPropertyInt(_store, "Clicks", 0), made);
        new Controller(_world.Scene, view, first);
        var input = _world.Host.Input;

        input.PointerPosition = new Vector2(200, 300);
        // Press and release fall in separate frames, and together they make one click.
        input.PointerHeld = true;
        _world.Frames(1);
        input.PointerHeld = false;
        _world.Frames(1);
        // Idle frames give a repeated push the chance to show up as a second successor or a higher
        // count.
        _world.Frames(5);

        var second = Assert.Single(made);
        Assert.Equal(1, second.Shown);
        Assert.True(view.GetWindow<ButtonWindow>()!.Widget.SceneObject.ActiveInHierarchy);
        // A new property on the same store reads what was written there, not a value cached by the
        // first one.
        Assert.Equal(1, new PrefsPropertyInt(_store, "Clicks", 0).Value);
    }

    public void Dispose() => _world.Dispose();
}

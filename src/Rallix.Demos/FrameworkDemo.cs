/*
 * Builds a scene in which two states take turns on a click while a stored counter goes up. Setup
 * opens the preference store, registers the window template as a resource and puts a launcher
 * carrying DemoRoot into the scene; the root's Launch then creates the interface view, the
 * counters, the state factory and the controller. The controller creates and initializes the first
 * state. From then on a state polls the window's controls in Update and, on a click, sets
 * NextState to a new state of the other kind. Both kinds share the same counter property and ask
 * for the same window type.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Ui;
using Color = Engine.Math.Color;

namespace Rallix.Demos;

/// <summary>
/// The framework pieces working together: a launcher and composition root, a controller switching between two
/// states on a button click, one window with a click button and a move area, and a click counter kept in the
/// preference store so it survives a restart.
/// </summary>
public sealed class FrameworkDemo : IDemo
{
    /// <summary>
    /// Ties three places together: the template entry, the template's own name and the key
    /// DemoWindow passes to its base class. If they differed, the window would not find its
    /// template.
    /// </summary>
    const string WindowKey = nameof(DemoWindow);
    /// <summary>
    /// The stored counts live under these names, so changing a string makes that count start again
    /// from its default of 0.
    /// </summary>
    const string ClicksKey = "FrameworkDemo.Clicks";
    const string LaunchesKey = "FrameworkDemo.Launches";

    public string Name => "framework";

    public string Description => "Application states, a window with touch controls and a persisted counter";

    public void Setup(Scene scene, DemoContext context)
    {
        var store = PreferenceStore.OpenIn(context.DataDirectory);
        var resources = new ContentResources(scene: scene);
        // The resource has to be registered before Launch runs, because Launch builds its
        // TemplateProvider over this same resources object.
        resources.Register(TemplateProvider.ResourceName, Templates());
        var analytics = new Engine.Services.EngineAnalytics(context.DataDirectory);
        var root = new DemoRoot(scene, store, resources, new EngineAnalyticsSink(analytics), context.Development);
        scene.CreateObject("Launcher").AddComponent(new DemoLauncher(root));
    }

    /// <summary>
    /// Both templates carry a build callback instead of a finished object, so BuildWindow creates a
    /// fresh hierarchy from whatever root it is handed.
    /// </summary>
    static TemplateDb Templates() => new()
    {
        Canvas = new ObjectTemplate("Canvas", root => root.AddComponent<Canvas>()),
        Entries = [new TemplateData(WindowKey, new ObjectTemplate(WindowKey, BuildWindow))],
    };

    /// <summary>
    /// Must fill each DemoWidget field, since DemoWindow reads them without null checks.
    /// </summary>
    static void BuildWindow(SceneObject root)
    {
        var scene = root.Scene;
        var panel = root.AddComponent<Image>();
        panel.RectTransform.Stretch(Padding.All(60));
        var widget = root.AddComponent<DemoWidget>();
        widget.Panel = panel;
        widget.Title = AddText(scene, root, "Title", new Vector2(0, 80), 96);
        widget.Counter = AddText(scene, root, "Counter", new Vector2(0, 260), 56);
        widget.Hint = AddText(scene, root, "Hint", new Vector2(0, 1380), 40);
        // The hint's box is 880 wide and 40 * 3.2 = 128 high, so a wrapped sentence has room for
        // more than one line.
        widget.Hint.WordWrap = true;

        // FromHex returns a nullable colour; a literal it can't parse would throw here at .Value.
        var click = AddBox(scene, root, "ClickButton", new Vector2(0, 500), new Vector2(640, 200), Color.FromHex("#2E7D32")!.Value);
        click.AddComponent<Button>();
        widget.Switch = click.AddComponent<ClickControllButton>();
        AddText(scene, click, "Label", Vector2.Zero, 60, stretch: true).Value = "Switch state";

        var move = AddBox(scene, root, "MoveArea", new Vector2(0, 820), new Vector2(800, 460), Color.FromHex("#37474F")!.Value);
        widget.Move = move.AddComponent<MoveControlButton>();
        widget.MoveLabel = AddText(scene, move, "Label", Vector2.Zero, 48, stretch: true);
    }

    /// <summary>
    /// Returns the object and not its image, because callers go on to add controls and a child
    /// label to it.
    /// </summary>
    static SceneObject AddBox(Scene scene, SceneObject parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RectTransform.Place(new Vector2(0.5f, 0), offset, size);
        return obj;
    }

    /// <summary>
    /// With stretch the text fills its parent and the offset is ignored, which suits labels inside
    /// boxes. Otherwise the height follows the font: size 60 gives 192.
    /// </summary>
    static Text AddText(Scene scene, SceneObject parent, string name, Vector2 offset, float size, bool stretch = false)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = Color.White;
        text.Outline = true;
        if (stretch) text.RectTransform.Stretch();
        else text.RectTransform.Place(new Vector2(0.5f, 0), offset, new Vector2(880, size * 3.2f));
        return text;
    }

    /// <summary>References into the window template; the window holds the logic.</summary>
    sealed class DemoWidget : Behaviour
    {
        public Image Panel = null!;
        public Text Title = null!, Counter = null!, Hint = null!, MoveLabel = null!;
        public ClickControllButton Switch = null!;
        public MoveControlButton Move = null!;
    }

    sealed class DemoWindow(ITemplateProvider templateProvider) : BaseWindow<DemoWidget>(templateProvider, WindowKey)
    {
        /// <summary>
        /// Read afresh from the control at each call, so the state polls it in Update and there is
        /// no event to unsubscribe from.
        /// </summary>
        public bool SwitchPressed => Widget.Switch.Pushed;

        public void Present(string title, Color colour, int clicks, int launches)
        {
            Widget.Title.Value = title;
            Widget.Panel.Color = colour;
            Widget.Counter.Value = $"clicks {clicks} · launch {launches}";
            Widget.Hint.Value = "Click, Enter or A switches; restart keeps the count";
        }

        /// <summary>
        /// Meant to be called per update, as the label is not refreshed otherwise. Coordinates are
        /// rounded to whole numbers: 412.6 and 80.2 show as "held at 413, 80".
        /// </summary>
        public void ShowMove()
        {
            var move = Widget.Move;
            Widget.MoveLabel.Value = move.Pushed ? $"held at {move.Position.X:0}, {move.Position.Y:0}" : "hold and move here";
        }
    }

    sealed class DemoWindowsFactory(ITemplateProvider templateProvider) : IWindowsFactory
    {
        public List<IWindow> CreateAllWindows() => [new DemoWindow(templateProvider)];
    }

    /// <summary>
    /// The clicks property is passed on as a live object, so an increment made in one state is seen
    /// by its successor. The launch number is a plain copy, fixed for the whole run.
    /// </summary>
    sealed class DemoStateFactory(ITemplateProvider templateProvider, InterfaceView interfaceView, PrefsPropertyInt clicks, int launches, IAnalyticsService analytics)
        : BaseGameStateFactory(templateProvider, interfaceView)
    {
        public IGameState Create(bool first) => new DemoState(this, first, clicks, launches, analytics);
    }

    /// <summary>One of the two states; a click names the other one as successor.</summary>
    sealed class DemoState(DemoStateFactory factory, bool first, PrefsPropertyInt clicks, int launches, IAnalyticsService analytics) : BaseGameState
    {
        DemoWindow _window = null!;

        /// <summary>
        /// Has to run before Update, which uses _window unchecked. The count is read here and not
        /// in the constructor, so it includes the click that led to this state.
        /// </summary>
        public override void Initialize()
        {
            _window = factory.InterfaceView.GetWindow<DemoWindow>()!;
            _window.Present(first ? "State one" : "State two", first ? Color.FromHex("#1565C0")!.Value : Color.FromHex("#AD1457")!.Value, clicks.Value, launches);
            _window.Show();
            analytics.SendCustomEvent("FrameworkDemoState", new Dictionary<string, object> { ["State"] = first ? 1 : 2 });
        }

        public override void Update(TimeData timeData)
        {
            _window.ShowMove();
            // Without a press NextState stays unset and this state goes on.
            if (!_window.SwitchPressed) return;
            // With 7 stored, a click in state one writes 8, and the successor, created with first
            // = false, presents "State two" with clicks 8.
            clicks.Value++;
            NextState = factory.Create(!first);
        }
    }

    sealed class DemoController : BaseGameController
    {
        /// <summary>
        /// The first state has no predecessor to name it in NextState, so it is created and
        /// initialized by hand.
        /// </summary>
        public DemoController(Scene scene, InterfaceView interfaceView, IAnalyticsService analytics, DemoStateFactory factory)
            : base(scene, interfaceView, analytics)
        {
            GameState = factory.Create(first: true);
            GameState.Initialize();
        }
    }

    sealed class DemoRoot(Scene scene, IPreferenceStore store, IResources resources, IEngineAnalyticsSink engineAnalytics, bool development) : ICompositionRoot
    {
        public void Launch()
        {
            var analytics = new AnalyticManager(engineAnalytics, development);
            var templateProvider = new TemplateProvider(resources);
            var interfaceView = new InterfaceView(scene, templateProvider, new DemoWindowsFactory(templateProvider));
            var launches = new PrefsPropertyInt(store, LaunchesKey, 0);
            // Raised before the value is copied into the factory, so the first launch with an
            // empty store shows 1.
            launches.Value++;
            var factory = new DemoStateFactory(templateProvider, interfaceView, new PrefsPropertyInt(store, ClicksKey, 0), launches.Value, analytics);
            // The constructor initializes the first state, so the window has been presented by the
            // time the log line below is written.
            new DemoController(scene, interfaceView, analytics, factory);
            Log.Info("framework demo: launch {0}", launches.Value);
        }
    }

    sealed class DemoLauncher(ICompositionRoot root) : BaseLauncher
    {
        protected override ICompositionRoot Cr => root;
    }
}

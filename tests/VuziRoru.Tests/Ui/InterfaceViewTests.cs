/*
 * Checks how InterfaceView builds its windows under one canvas, looks them up by type, hides them
 * and keeps them over a scene load. Build() makes three windows over one template provider and
 * hands them to the view through a ListWindowsFactory; the view's constructor then initialises and
 * hides them. The windows write these calls to the shared _log, so their order can be checked.
 * xUnit creates a new instance of the class for each test, which keeps the log and the templates
 * separate.
 */
using Engine.Scene;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public sealed class InterfaceViewTests : IDisposable
{
    readonly SceneFixture _world = new();
    readonly List<string> _log = [];
    /// <summary>
    /// The keys must match those given to the windows in Build(), since a key without a template
    /// makes the view's constructor throw.
    /// </summary>
    readonly DictionaryTemplateProvider _provider = new DictionaryTemplateProvider().WithWindow("First").WithWindow("Second").WithWindow("Third");

    (InterfaceView View, TestWindow First, OtherWindow Second, TestWindow Third) Build()
    {
        var first = new TestWindow(_provider, "First", _log);
        var second = new OtherWindow(_provider, "Second", _log);
        var third = new TestWindow(_provider, "Third", _log);
        return (new InterfaceView(_world.Scene, _provider, new ListWindowsFactory(first, second, third)), first, second, third);
    }

    [Fact]
    public void Construction_builds_every_window_under_the_canvas_in_list_order_and_hides_them_all()
    {
        var (view, first, second, third) = Build();

        // Every Initialize comes before the first Hide, so hiding starts only when the whole list
        // is built.
        Assert.Equal(["First.Initialize", "Second.Initialize", "Third.Initialize", "First.Hide", "Second.Hide", "Third.Hide"], _log);
        foreach (var window in new TestWindow[] { first, second, third })
        {
            Assert.Same(view.Root, window.Widget.Transform.Parent);
            Assert.False(window.Widget.SceneObject.ActiveSelf);
        }
        Assert.Equal(["First", "Second", "Third"], view.Root.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void GetWindow_returns_the_first_window_of_the_type_by_class_or_interface()
    {
        var (view, first, second, _) = Build();

        // OtherWindow derives from TestWindow, so all three windows match the first three lookups
        // and list order decides. Only the lookup for OtherWindow can skip the first entry.
        Assert.Same(first, view.GetWindow<IWindow>());
        Assert.Same(first, view.GetWindow<ITestWindow>());
        Assert.Same(first, view.GetWindow<TestWindow>());
        Assert.Same(second, view.GetWindow<OtherWindow>());
        // A type that no window implements gives null, not an exception.
        Assert.Null(view.GetWindow<IDisposable>());
    }

    [Fact]
    public void Show_and_HideAll_toggle_the_windows_and_hiding_twice_is_the_same_as_once()
    {
        var (view, first, second, _) = Build();
        first.Show();
        second.Show();
        Assert.True(first.Widget.SceneObject.ActiveInHierarchy);

        view.HideAll();
        // The count is taken after the first HideAll, so a second one that disabled the widget
        // again would raise it.
        var disables = first.Widget.Disables;
        view.HideAll();

        Assert.False(first.Widget.SceneObject.ActiveInHierarchy);
        Assert.False(second.Widget.SceneObject.ActiveInHierarchy);
        Assert.Equal(disables, first.Widget.Disables);
    }

    [Fact]
    public void The_canvas_and_its_windows_survive_a_scene_load()
    {
        var (view, first, _, _) = Build();
        // A plain object serves as the control: its death proves that the load really cleared the
        // scene, without which the survival of the canvas would mean nothing.
        var other = _world.Scene.CreateObject("scenery");
        _world.Scene.RegisterScene("Next", _ => { });

        _world.Scene.LoadSceneAsync("Next");
        // The load is asynchronous, so frames must run before its effect can be seen.
        _world.Frames(3);

        Assert.False(other.IsAlive);
        Assert.True(view.Root.SceneObject.IsAlive);
        Assert.True(first.Widget.IsAlive);
    }

    [Fact]
    public void A_window_template_that_is_not_registered_or_lacks_the_widget_stops_start_up_naming_the_key()
    {
        // This template exists but adds no TestWidget, which separates the missing widget from the
        // missing key. The message must then name the widget type as well.
        _provider.Templates["Bare"] = new ObjectTemplate("Bare", _ => { });

        var missing = Assert.Throws<InvalidOperationException>(() =>
            new InterfaceView(_world.Scene, _provider, new ListWindowsFactory(new TestWindow(_provider, "Nope", _log))));
        var bare = Assert.Throws<InvalidOperationException>(() =>
            new InterfaceView(_world.Scene, _provider, new ListWindowsFactory(new TestWindow(_provider, "Bare", _log))));

        Assert.Contains("'Nope'", missing.Message);
        Assert.Contains("'Bare'", bare.Message);
        Assert.Contains(nameof(TestWidget), bare.Message);
    }

    [Fact]
    public void A_window_keeps_its_templates_local_placement_under_the_canvas()
    {
        // The canvas is moved off the origin so that local and world positions differ: 100 + 5
        // gives 105. Parenting that kept the world position would leave a local x of -95 instead.
        _provider.GetCanvas = new ObjectTemplate("Canvas", root => root.Transform.LocalPosition = new(100, 0, 0));
        _provider.Templates["Placed"] = new ObjectTemplate("Placed", root =>
        {
            root.Transform.LocalPosition = new(5, 6, 0);
            root.AddComponent<TestWidget>();
        });
        var window = new TestWindow(_provider, "Placed", _log);

        new InterfaceView(_world.Scene, _provider, new ListWindowsFactory(window));

        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), window.Widget.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(105, 6, 0), window.Widget.Transform.Position);
    }

    public void Dispose() => _world.Dispose();
}

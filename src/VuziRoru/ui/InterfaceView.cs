using Engine.Scene;
using VuziRoru.App;
using VuziRoru.Data;

namespace VuziRoru.Ui;

/// <summary>
/// The window registry. Constructing it places the UI canvas once (kept across scene loads), creates every window
/// through the factory, initialises them in list order under the canvas and hides them all.
/// </summary>
public sealed class InterfaceView : IDisposable
{
    readonly Transform _root;
    readonly List<IWindow> _windows;

    /// <exception cref="InvalidOperationException">The template provider has no canvas template.</exception>
    public InterfaceView(Scene scene, ITemplateProvider templateProvider, IWindowsFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(templateProvider);
        ArgumentNullException.ThrowIfNull(factory);
        var canvasTemplate = templateProvider.GetCanvas
            ?? throw new InvalidOperationException("The template provider has no canvas template; the windows cannot be built.");
        var canvas = scene.Instantiate(canvasTemplate);
        _root = canvas.Transform;
        scene.DontDestroyOnLoad(canvas);
        _windows = factory.CreateAllWindows() ?? throw new InvalidOperationException("The window factory returned no list.");
        foreach (var window in _windows) window.Initialize(_root);
        HideAll();
    }

    /// <summary>The canvas instance every window is built under.</summary>
    public Transform Root => _root;

    /// <summary>The first window, in factory order, that is a <typeparamref name="T"/> (a class or an interface); null when none is.</summary>
    public T? GetWindow<T>() where T : class
    {
        foreach (var window in _windows)
            if (window is T match) return match;
        return null;
    }

    /// <summary>Hides every window in list order, shown or not.</summary>
    public void HideAll()
    {
        foreach (var window in _windows) window.Hide();
    }

    public void Update(TimeData timeData) { }

    /// <summary>Does nothing: the windows and the canvas live for the whole run.</summary>
    public void Dispose() { }
}

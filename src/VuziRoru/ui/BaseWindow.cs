using Engine.Scene;
using VuziRoru.Data;

namespace VuziRoru.Ui;

/// <summary>
/// Base of every window: wraps the widget component on the root of the window's template instance. The widget
/// holds references and authored values; the window holds the logic. An override of <see cref="Show"/> or
/// <see cref="Hide"/> calls the base as well.
/// </summary>
public abstract class BaseWindow<TWidget> : IWindow where TWidget : Component
{
    readonly ITemplateProvider _templateProvider;
    readonly string _templateName;

    /// <param name="templateProvider">Where the window's template comes from.</param>
    /// <param name="templateName">The template key; by convention the window's class name.</param>
    protected BaseWindow(ITemplateProvider templateProvider, string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateProvider);
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        _templateProvider = templateProvider;
        _templateName = templateName;
    }

    /// <summary>The widget on the root of the window's instance; set by <see cref="Initialize"/>.</summary>
    public TWidget Widget { get; private set; } = null!;

    /// <summary>Instantiates the template under <paramref name="root"/>, keeping its local placement, and finds the widget on its root.</summary>
    /// <exception cref="InvalidOperationException">The template is unknown or its root lacks a <typeparamref name="TWidget"/>.</exception>
    public virtual void Initialize(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var template = _templateProvider.GetTemplate(_templateName)
            ?? throw new InvalidOperationException($"The window template '{_templateName}' is not registered; the window cannot be built.");
        var instance = root.SceneObject.Scene.Instantiate(template, root, keepLocalPlacement: true);
        Widget = instance.GetComponent<TWidget>()
            ?? throw new InvalidOperationException($"The root of the window template '{_templateName}' has no {typeof(TWidget).Name} component.");
    }

    /// <summary>Activates the widget's object.</summary>
    public virtual void Show() => Widget.SceneObject.SetActive(true);

    /// <summary>Deactivates the widget's object, which disables every component in the window.</summary>
    public virtual void Hide() => Widget.SceneObject.SetActive(false);
}

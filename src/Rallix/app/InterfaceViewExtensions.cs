using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>Window lookups the states cannot do without.</summary>
public static class InterfaceViewExtensions
{
    /// <exception cref="InvalidOperationException">No registered window is a <typeparamref name="T"/>: the window factory is incomplete.</exception>
    public static T RequireWindow<T>(this InterfaceView interfaceView) where T : class =>
        interfaceView.GetWindow<T>()
        ?? throw new InvalidOperationException($"No window implements {typeof(T).Name}; the window factory must create one.");
}

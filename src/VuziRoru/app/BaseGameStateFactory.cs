using VuziRoru.Data;
using VuziRoru.Ui;

namespace VuziRoru.App;

/// <summary>Base of a game's state factory: the collaborators every state may be built with.</summary>
public abstract class BaseGameStateFactory
{
    protected BaseGameStateFactory(ITemplateProvider templateProvider, InterfaceView interfaceView)
    {
        ArgumentNullException.ThrowIfNull(templateProvider);
        ArgumentNullException.ThrowIfNull(interfaceView);
        InterfaceView = interfaceView;
        TemplateProvider = templateProvider;
    }

    public InterfaceView InterfaceView { get; }
    public ITemplateProvider TemplateProvider { get; }
    /// <summary>Left empty by the base; a factory that owns a camera sets it.</summary>
    public ICamera? Camera { get; protected set; }
}

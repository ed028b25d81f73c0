using Microsoft.Extensions.DependencyInjection;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace VuziRoru.App;

/// <summary>
/// A composition root over a dependency-injection container, for games that prefer registration to hand wiring.
/// <see cref="Launch"/> binds the framework's shared services, then the game's (<see cref="Bind"/>), and then lets
/// the game build its graph from the container (<see cref="Initialize"/>). The game's own root does not use it.
/// </summary>
public abstract class BaseCompositionRoot : ICompositionRoot
{
    ServiceProvider? _services;

    protected BaseCompositionRoot() => Container = new ServiceCollection();

    /// <summary>The registrations; add to it in <see cref="Bind"/>.</summary>
    protected IServiceCollection Container { get; }

    /// <summary>The container built from the registrations, for <see cref="Initialize"/>.</summary>
    /// <exception cref="InvalidOperationException">Read before <see cref="Launch"/> has bound everything.</exception>
    protected IServiceProvider Services =>
        _services ?? throw new InvalidOperationException($"The container is built by {nameof(Launch)} after {nameof(Bind)}; it cannot be read before.");

    /// <summary>Binds <see cref="InterfaceView"/> to itself, <see cref="ICamera"/> to <see cref="GameCamera"/> and
    /// <see cref="ITemplateProvider"/> to <see cref="TemplateProvider"/>, each one shared instance; then <see cref="Bind"/>,
    /// then <see cref="Initialize"/>.</summary>
    /// <exception cref="InvalidOperationException">Launched a second time.</exception>
    public void Launch()
    {
        if (_services != null) throw new InvalidOperationException("The composition root is already launched.");
        Container.AddSingleton<InterfaceView>();
        Container.AddSingleton<ICamera, GameCamera>();
        Container.AddSingleton<ITemplateProvider, TemplateProvider>();
        Bind();
        _services = Container.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = false, ValidateScopes = true });
        Initialize();
    }

    /// <summary>Registers the game's services (and what the framework's need: the scene, the resources, the window factory).</summary>
    protected abstract void Bind();

    /// <summary>Builds the game from <see cref="Services"/>.</summary>
    protected abstract void Initialize();
}

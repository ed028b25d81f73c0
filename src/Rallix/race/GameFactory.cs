using Engine.Scene;
using Rallix.Data;
using VuziRoru.Data;

namespace Rallix.Race;

/// <summary>Builds the race of the player's current level.</summary>
public sealed class GameFactory
{
    readonly LevelDataProvider _levelDataProvider;
    readonly BikeProvider _bikeProvider;
    readonly ITemplateProvider _templateProvider;
    readonly Scene _scene;

    /// <param name="levelDataProvider">The level catalogue.</param>
    /// <param name="bikeProvider">The bike catalogue.</param>
    /// <param name="templateProvider">Source of the police car and crown templates.</param>
    /// <param name="scene">The scene the race is placed in.</param>
    public GameFactory(LevelDataProvider levelDataProvider, BikeProvider bikeProvider, ITemplateProvider templateProvider, Scene scene)
    {
        _levelDataProvider = levelDataProvider ?? throw new ArgumentNullException(nameof(levelDataProvider));
        _bikeProvider = bikeProvider ?? throw new ArgumentNullException(nameof(bikeProvider));
        _templateProvider = templateProvider ?? throw new ArgumentNullException(nameof(templateProvider));
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    /// <summary>Places the level at <see cref="UserData.CurrentLevelIndex"/>; nothing else is placed until <see cref="GameFacade.Initialize"/>.</summary>
    /// <exception cref="InvalidOperationException">The level template has no <see cref="LevelLinks"/> on its root.</exception>
    public GameFacade CreateGame(UserData userData)
    {
        var level = _levelDataProvider.GetAllData()[userData.CurrentLevelIndex];
        var instance = _scene.Instantiate(level.LevelTemplate);
        var links = instance.GetComponent<LevelLinks>()
            ?? throw new InvalidOperationException($"The template of level '{level.Id}' has no LevelLinks on its root.");
        return new GameFacade(_templateProvider, userData, _bikeProvider, links, level);
    }
}

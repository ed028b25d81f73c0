using Rallix.Ads;
using Rallix.Data;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>Creates the game's six windows in the registry's order: main menu, result, level bar, throttle, countdown, bike collection.</summary>
public sealed class RallixWindowsFactory : IWindowsFactory
{
    readonly ITemplateProvider _templateProvider;
    readonly BikeProvider _bikeProvider;
    readonly AdController _adController;
    readonly bool _developmentBuild;

    /// <param name="templateProvider">Where every window's template comes from.</param>
    /// <param name="bikeProvider">The bike catalogue, for the bike collection.</param>
    /// <param name="adController">Tells the bike collection whether a rewarded video is loaded.</param>
    /// <param name="developmentBuild">Whether the main menu's settings and debug buttons work.</param>
    public RallixWindowsFactory(ITemplateProvider templateProvider, BikeProvider bikeProvider, AdController adController, bool developmentBuild = false)
    {
        ArgumentNullException.ThrowIfNull(templateProvider);
        ArgumentNullException.ThrowIfNull(bikeProvider);
        ArgumentNullException.ThrowIfNull(adController);
        _templateProvider = templateProvider;
        _bikeProvider = bikeProvider;
        _adController = adController;
        _developmentBuild = developmentBuild;
    }

    public List<IWindow> CreateAllWindows() =>
    [
        new MainMenuWindow(_templateProvider, _developmentBuild),
        new ResultWindow(_templateProvider),
        new LevelProgressionWindow(_templateProvider),
        new ControlWindow(_templateProvider),
        new CountDownWindow(_templateProvider),
        new BikeSelectingWindow(_templateProvider, _bikeProvider, _adController),
    ];
}

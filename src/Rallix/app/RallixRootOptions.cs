using Engine.Persistence;
using Engine.Resources;
using Engine.Scene;
using Engine.Services.Ads;
using Rallix.Ads;
using Rallix.Data;
using VuziRoru.Analytics;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>What the composition root is given by its host: the scene, the content, the record's store and the services.</summary>
public sealed record RallixRootOptions
{
    public required Scene Scene { get; init; }
    public required IResources Resources { get; init; }
    /// <summary>Where the player record lives: the data folder's store, or a memory store for tests and single races.</summary>
    public required IPreferenceStore Store { get; init; }
    /// <summary>The ad SDK's behaviour; null reads the content's "AdSettings.json" (with the application key).</summary>
    public AdSettings? AdSettings { get; init; }
    /// <summary>A development build: debug buttons, camera keys and the analytics debug view.</summary>
    public bool Development { get; init; }
    /// <summary>Where the engine analytics go; null sends nothing to the engine's service.</summary>
    public IEngineAnalyticsSink? EngineAnalytics { get; init; }
    /// <summary>The makers' analytics server; when set, <see cref="KindraAnalytics"/> joins the fan-out and starts its worker.
    /// Null (the default) sends nothing and starts nothing.</summary>
    public KindraAnalyticsSettings? AnalyticsServer { get; init; }
    /// <summary>Services added to the analytics fan-out after the built-in ones.</summary>
    public IReadOnlyList<IAnalyticsService> ExtraAnalytics { get; init; } = [];
    /// <summary>Silent clips instead of synthesized ones (headless runs, tests).</summary>
    public bool Silent { get; init; }
    /// <summary>Skip rendering the bike icons (no renderer needed).</summary>
    public bool SkipIcons { get; init; }
    /// <summary>Start in a race of this level (0-based) instead of the menu; the record's level is set to it.</summary>
    public int? StraightToLevel { get; init; }
    /// <summary>With <see cref="StraightToLevel"/>: ride this bike (opened and bought for the run).</summary>
    public string? Bike { get; init; }
    /// <summary>The player's language as the system names it ("English", "German", ...; see <c>ApplicationInfo.SystemLanguage</c>):
    /// picks the column of the localisation table the windows read.</summary>
    public string Language { get; init; } = "English";
    /// <summary>Builds the window factory; null uses the game's own.</summary>
    public Func<ITemplateProvider, BikeProvider, AdController, IWindowsFactory>? WindowsFactory { get; init; }
}

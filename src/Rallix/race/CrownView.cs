using Engine.Scene;
using VuziRoru.Data;

namespace Rallix.Race;

/// <summary>The gold crown over the race leader (the player or a bot; never a police car).</summary>
public sealed class CrownView : IDisposable
{
    public const string TemplateKey = "Crown";

    readonly SceneObject _crowInstance;

    /// <exception cref="InvalidOperationException">The provider has no "Crown" template.</exception>
    public CrownView(ITemplateProvider templateProvider, Scene scene)
    {
        var template = templateProvider.GetTemplate(TemplateKey) ?? throw new InvalidOperationException("The template \"Crown\" is not registered.");
        _crowInstance = scene.Instantiate(template);
    }

    public SceneObject Instance => _crowInstance;

    /// <summary>Puts the crown on the bot with the greatest progress (the later one on a tie) if it is ahead of the player, else on the player.</summary>
    public void UpdateView(BikeController player, List<Bot> bots)
    {
        Bot? leader = null;
        foreach (var bot in bots)
            if (leader == null || bot.Progress >= leader.Progress) leader = bot;
        var anchor = player.BikeBehaviour.CrownTransform;
        if (leader != null && leader.Progress > player.Progress) anchor = leader.BikeBehaviour.CrownTransform;
        _crowInstance.Transform.Position = anchor.Position;
    }

    public void Dispose()
    {
        if (_crowInstance.IsAlive) _crowInstance.Scene.Destroy(_crowInstance);
    }
}

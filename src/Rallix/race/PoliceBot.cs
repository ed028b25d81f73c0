using System.Numerics;

namespace Rallix.Race;

/// <summary>
/// A police car of a boss level: a bot on a fixed offset without error that drives at the race's police difficulty,
/// eases to 60 % while it leads everybody and drops to 40 % for a second after touching the player.
/// </summary>
public sealed class PoliceBot : IDisposable
{
    readonly BikeController _player;
    readonly List<Bot> _bots;
    readonly float _difficulty;
    readonly Bot _policeBot;

    /// <param name="bikeBehaviour">The police vehicle.</param>
    /// <param name="points">The road points.</param>
    /// <param name="player">The player's controller.</param>
    /// <param name="bots">The race's bots (the facade's list, shared).</param>
    /// <param name="difficulty">The police speed factor of this race.</param>
    public PoliceBot(BikeBehaviour bikeBehaviour, Vector3[] points, BikeController player, List<Bot> bots, float difficulty)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _bots = bots ?? throw new ArgumentNullException(nameof(bots));
        _difficulty = difficulty;
        _policeBot = new Bot(bikeBehaviour, points, 1f, 0f, false);
    }

    public Bot Bot => _policeBot;
    /// <summary>The speed factor of the last step (for diagnostics and tests).</summary>
    public float LastSpeedControl { get; private set; }

    public void FixedUpdate()
    {
        var pp = _policeBot.Progress;
        var leadsBots = true;
        foreach (var bot in _bots)
        {
            if (!(bot.Progress < pp))
            {
                leadsBots = false;
                break;
            }
        }
        var speedControl = pp > _player.Progress && leadsBots ? RaceRules.PoliceLeadingFactor : _difficulty;
        var police = _policeBot.BikeBehaviour;
        if (police.LastCollision != null && police.LastCollision == _player.BikeBehaviour
            && police.Scene.Time.Time < police.LastCollisionTime + RaceRules.PoliceRamDuration)
            speedControl = RaceRules.PoliceRammedFactor;
        if (_player.Complete) police.engineSound.Stop();
        LastSpeedControl = speedControl;
        _policeBot.FixedUpdate(speedControl);
    }

    public void Dispose() => _policeBot.Dispose();
}

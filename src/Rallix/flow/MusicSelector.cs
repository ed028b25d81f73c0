using Engine.Audio;
using Engine.Scene;

namespace Rallix.Flow;

/// <summary>
/// The music on the main camera: the tracks in play order, one of them current. The menus switch it on and off
/// and the ad break advances it. The switch is not persisted.
/// </summary>
public sealed class MusicSelector : Behaviour
{
    int _currentSource;

    /// <summary>Whether music is on; true at construction.</summary>
    public bool Music { get; private set; } = true;

    /// <summary>The tracks in play order.</summary>
    public List<AudioSource> MusicSources { get; } = [];

    /// <summary>Index of the current track in <see cref="MusicSources"/>.</summary>
    public int CurrentSource => _currentSource;

    /// <summary>With music on: stops the current track and plays the next one, wrapping to the first. With music off, nothing.</summary>
    public void PlayNextMusic()
    {
        if (!Music || MusicSources.Count == 0) return;
        MusicSources[_currentSource].Stop();
        _currentSource = (_currentSource + 1) % MusicSources.Count;
        MusicSources[_currentSource].Play();
    }

    public void MusicOn()
    {
        Music = true;
        if (MusicSources.Count > 0) MusicSources[_currentSource].Play();
    }

    public void MusicOff()
    {
        Music = false;
        if (MusicSources.Count > 0) MusicSources[_currentSource].Stop();
    }
}

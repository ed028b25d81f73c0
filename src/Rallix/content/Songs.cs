using Engine.Audio.Synthesis;

namespace Rallix.Content;

/// <summary>The three music tracks. Chords are 0-based scale degrees.</summary>
public static class Songs
{
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>Bright and upbeat, D major, four on the floor.</summary>
    public static readonly SongStyle SunnyRide = new("Sunny Ride", 122f, 62, Major,
        VerseChords: [0, 4, 5, 3], ChorusChords: [3, 4, 5, 0, 3, 4, 1, 4], Form: "IABARBO",
        DrumStyle.FourOnFloor, BassStyle.Pump, LeadVoice.Bright, Swing: 0f, Seed: 5);

    /// <summary>Dark and driving, A minor, rock beat and galloping bass.</summary>
    public static readonly SongStyle NightChase = new("Night Chase", 140f, 57, Minor,
        VerseChords: [0, 5, 2, 6], ChorusChords: [0, 6, 5, 6, 0, 6, 5, 4], Form: "IABARBO",
        DrumStyle.Rock, BassStyle.Gallop, LeadVoice.Dark, Swing: 0f, Seed: 9);

    /// <summary>Laid back and swung, E dorian, broken funk beat and electric piano.</summary>
    public static readonly SongStyle GarageGroove = new("Garage Groove", 98f, 52, Dorian,
        VerseChords: [0, 3], ChorusChords: [2, 3, 0, 6], Form: "IABRBO",
        DrumStyle.Funk, BassStyle.Funk, LeadVoice.Keys, Swing: 0.22f, Seed: 13);
}

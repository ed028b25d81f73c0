namespace Engine.Audio.Synthesis;

/// <summary>How a song goes: tempo, key, chords per section, and the playing style of each part.</summary>
public sealed record SongStyle(
    string Name,
    float Bpm,
    int RootMidi,
    int[] Scale,
    int[] VerseChords,
    int[] ChorusChords,
    string Form,
    DrumStyle Drums,
    BassStyle Bass,
    LeadVoice Lead,
    float Swing,
    uint Seed);

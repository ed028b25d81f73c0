namespace Engine.Audio.Synthesis;

internal enum BassStyle { Pump, Gallop, Funk }

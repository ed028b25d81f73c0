namespace Engine.Audio.Synthesis;

internal enum DrumStyle { FourOnFloor, Rock, Funk }

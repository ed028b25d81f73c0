/*
 * Selects the kick, snare and ghost-note steps that Sequencer.PlayDrums places in a bar.
 */
namespace Engine.Audio.Synthesis;

public enum DrumStyle { FourOnFloor, Rock, Funk }

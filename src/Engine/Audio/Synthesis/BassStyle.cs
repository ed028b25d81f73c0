/*
 * Selects the one-bar note pattern and filter brightness that Sequencer.PlayBass uses.
 */
namespace Engine.Audio.Synthesis;

public enum BassStyle { Pump, Gallop, Funk }

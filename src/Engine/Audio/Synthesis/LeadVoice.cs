/*
 * Selects the instrument, and for Lead the pulse width and cutoff, in Sequencer.PlayLead.
 */
namespace Engine.Audio.Synthesis;

public enum LeadVoice { Bright, Dark, Keys }

namespace Engine.Audio.Synthesis;

internal enum LeadVoice { Bright, Dark, Keys }

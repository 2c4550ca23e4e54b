namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>One note of a track: the step it starts on, its MIDI note, how many steps it is held, how hard.</summary>
public readonly record struct NoteEvent(int Step, int Midi, int LengthSteps, float Velocity);

namespace DisasterDash.Game.Sound.Music;

/// <summary>One note of a lane: where it starts and how long it lasts in sixteenth steps, its MIDI pitch and loudness.</summary>
internal readonly record struct NoteEvent(int Step, int Length, int Midi, float Velocity);

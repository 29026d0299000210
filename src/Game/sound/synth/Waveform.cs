namespace DisasterDash.Game.Sound.Synth;

/// <summary>The basic shapes an <see cref="Oscillator"/> can produce.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Pulse,
}

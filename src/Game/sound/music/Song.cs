namespace DisasterDash.Game.Sound.Music;

/// <summary>A looping piece of music: tempo, length in bars, its lanes and its room.</summary>
internal sealed record Song(string Name, int Bpm, int Bars, IReadOnlyList<Lane> Lanes)
{
    public const int StepsPerBar = 16;

    public float ReverbSize { get; init; } = 0.6f;
    public float ReverbDamping { get; init; } = 0.5f;
    public float ReverbLevel { get; init; } = 0.9f;
    /// <summary>Echo time in sixteenth steps (3 is a dotted eighth).</summary>
    public int EchoSteps { get; init; } = 3;
    public float EchoFeedback { get; init; } = 0.35f;
    /// <summary>Target RMS level of the mastered loop.</summary>
    public float Loudness { get; init; } = 0.2f;

    public int Steps => Bars * StepsPerBar;

    /// <summary>Samples of one sixteenth step.</summary>
    public double StepSamples(int sampleRate) => sampleRate * 60.0 / (Bpm * 4.0);

    public int LoopSamples(int sampleRate) => (int)Math.Round(Steps * StepSamples(sampleRate));
}

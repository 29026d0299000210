namespace DisasterDash.Game.Sound.Voices;

/// <summary>Who is speaking: base pitch, vocal-tract size (formant scaling), breathiness and wobble.</summary>
internal sealed record VoiceProfile(float Pitch, float F1Scale, float F2Scale, float F3Scale)
{
    public float Breath { get; init; } = 0.04f;
    public float Jitter { get; init; } = 0.012f;
    public float VibratoDepth { get; init; } = 0.25f;

    public static readonly VoiceProfile Male = new(118, 1f, 1f, 1f);

    public static readonly VoiceProfile Female = new(228, 1.17f, 1.16f, 1.12f)
    {
        Breath = 0.08f,
        Jitter = 0.009f,
        VibratoDepth = 0.3f,
    };
}

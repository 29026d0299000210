using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>The few instruments every track is made from, so all five sound like one game.</summary>
internal static class Palette
{
    /// <summary>Bright quarter-pulse lead, doubled slightly sharp for a wider sound.</summary>
    public static readonly ChipVoice Lead = new()
    {
        Width = 0.25,
        Envelope = new Adsr(0.004f, 0.16f, 0.55f, 0.09f),
        Cutoff = 5200,
        VibratoDepth = 0.16,
        VibratoDelay = 0.2,
        Blip = 0.35,
        SecondInterval = 0.09,
        SecondLevel = 0.4f,
        Level = 0.55f,
    };

    /// <summary>The same lead, rounder and slower, for the quiet tracks.</summary>
    public static readonly ChipVoice SoftLead = new()
    {
        Width = 0.5,
        Envelope = new Adsr(0.03f, 0.3f, 0.7f, 0.35f),
        Cutoff = 2000,
        VibratoDepth = 0.22,
        VibratoRate = 4.8,
        VibratoDelay = 0.25,
        SecondShape = Waveform.Triangle,
        SecondInterval = -12,
        SecondLevel = 0.5f,
        Level = 0.6f,
    };

    /// <summary>Thin, short eighth-pulse blips for arpeggios.</summary>
    public static readonly ChipVoice Arp = new()
    {
        Width = 0.125,
        Envelope = new Adsr(0.002f, 0.07f, 0.2f, 0.05f),
        Cutoff = 4200,
        Level = 0.35f,
    };

    /// <summary>A bell-like arpeggio for the slow tracks: sine with a quiet octave.</summary>
    public static readonly ChipVoice Bell = new()
    {
        Shape = Waveform.Sine,
        Envelope = new Adsr(0.002f, 0.5f, 0f, 0.4f),
        Cutoff = 0,
        SecondShape = Waveform.Sine,
        SecondInterval = 12,
        SecondLevel = 0.3f,
        Level = 0.5f,
    };

    /// <summary>Triangle bass with a touch of square for bite on small speakers.</summary>
    public static readonly ChipVoice Bass = new()
    {
        Shape = Waveform.Triangle,
        Envelope = new Adsr(0.003f, 0.12f, 0.75f, 0.05f),
        Cutoff = 1400,
        SecondShape = Waveform.Pulse,
        SecondLevel = 0.3f,
        Level = 0.9f,
    };

    /// <summary>Long, smooth bass notes for the slow tracks.</summary>
    public static readonly ChipVoice SoftBass = new()
    {
        Shape = Waveform.Triangle,
        Envelope = new Adsr(0.02f, 0.5f, 0.7f, 0.4f),
        Cutoff = 700,
        SecondShape = Waveform.Sine,
        SecondInterval = -12,
        SecondLevel = 0.4f,
        Level = 0.9f,
    };

    public static readonly PadVoice Pad = new() { Level = 0.35f };

    public static readonly PadVoice DarkPad = new()
    {
        Envelope = new Adsr(0.8f, 1f, 0.8f, 1.2f),
        Cutoff = 1100,
        Level = 0.45f,
    };

    public static readonly DrumKit Kit = new();

    public static readonly DrumKit SoftKit = new() { KickLevel = 0.7f, SnareLevel = 0.35f, SnareTone = 0.25f, HatLevel = 0.12f };
}

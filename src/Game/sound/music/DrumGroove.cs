namespace DisasterDash.Game.Sound.Music;

/// <summary>A one-bar drum beat (see <see cref="Accompaniment.Drums"/>) with an optional fill bar.</summary>
internal sealed record DrumGroove(string Kick, string Snare, string Hat)
{
    public int FillEvery { get; init; }
    public string? KickFill { get; init; }
    public string? SnareFill { get; init; }
}

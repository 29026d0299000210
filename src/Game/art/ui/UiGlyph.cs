namespace DisasterDash.Game.Art.Ui;

/// <summary>The control glyphs drawn on round buttons.</summary>
public enum UiGlyph
{
    Pause,
    Play,
    Home,
    Restart,
    Back,
    Sound,
    Music,
    Settings,
    ArrowLeft,
    ArrowRight,
}

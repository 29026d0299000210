using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// One full-screen transition, as two frame sequences (16:9, stretched over the screen): cover goes
/// from the first bite to fully covered (its last frame), uncover from the first opening to fully
/// clear (its last frame is empty). Both are drawn together, the first time either is read or on <see cref="Draw"/>.
/// </summary>
public sealed record TransitionOverlay(string Name, OverlayShape Shape, bool IsPurple, LazyFrames Cover, LazyFrames Uncover)
{
    /// <summary>True once its frames are drawn.</summary>
    public bool IsDrawn => Cover.IsDrawn;

    /// <summary>Draws both sequences now (nothing when drawn already).</summary>
    public void Draw()
    {
        Cover.Draw();
        Uncover.Draw();
    }
}

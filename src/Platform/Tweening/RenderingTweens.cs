using System.Numerics;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tweening;

/// <summary>Tweens of world rendering and audio: camera zoom, renderer fades and audio volume.</summary>
public static class RenderingTweens
{
    public static Tween TweenOrthographicSize(this Camera camera, float end, float duration) =>
        Make(camera, TweenKind.OrthographicSize, end, duration);

    /// <summary>Fades a sprite (or any renderer) through its colour's alpha.</summary>
    public static Tween TweenAlpha(this Renderer renderer, float end, float duration) =>
        Make(renderer, TweenKind.RendererAlpha, end, duration);

    public static Tween TweenVolume(this AudioSource source, float end, float duration) =>
        Make(source, TweenKind.Volume, end, duration);

    private static Tween Make(Component target, TweenKind kind, float end, float duration)
    {
        TweenCore c = target.Engine.Tweens.Create(kind, target, duration);
        c.End = new Vector4(end, 0f, 0f, 0f);
        return new Tween(c);
    }
}

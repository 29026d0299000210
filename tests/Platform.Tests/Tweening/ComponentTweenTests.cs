/*
 * Starts seven linear tweens of 0.4 s on different component properties in one engine and checks
 * them at half time and, except for the jetpack, at the end. The start values are in place and the
 * tweens all begun before the first step, so the same twenty steps of 0.02 s drive them together.
 * Linear easing makes each half-time value the mean of start and end.
 */
using System.Numerics;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tests.Tweening;

public class ComponentTweenTests
{
    [Fact]
    public void ComponentTweensMoveTheirValueAlongTheCurveToTheEnd()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        Camera camera = new GameObject(engine, "Main Camera").AddComponent<Camera>(c => c.OrthographicSize = 5f);
        AudioSource music = new GameObject(engine, "music").AddComponent<AudioSource>(a => a.Volume = 0f);
        SpriteRenderer coin = new GameObject(engine, "coin").AddComponent<SpriteRenderer>();
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        Image bar = canvas.CreateChild("bar").AddComponent<Image>(i => (i.Type, i.FillAmount) = (ImageType.Filled, 0f));
        Image backdrop = canvas.CreateChild("backdrop").AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        RectTransform gauge = canvas.CreateChild("gauge").AddComponent<RectTransform>(r => r.AnchoredPosition = new Vector2(40f, 300f));
        Transform jetpack = new GameObject(engine, "jetpack").Transform;

        // Linear has to be asked for: under the default out-quad curve the camera would be at 6.5
        // at half time, not 6.
        camera.TweenOrthographicSize(7f, 0.4f).SetEase(Ease.Linear);
        music.TweenVolume(0.75f, 0.4f).SetEase(Ease.Linear);
        coin.TweenAlpha(0f, 0.4f).SetEase(Ease.Linear);
        bar.TweenFillAmount(0.5f, 0.4f).SetEase(Ease.Linear);
        backdrop.TweenAlpha(1f, 0.4f).SetEase(Ease.Linear);
        gauge.TweenAnchoredY(0f, 0.4f).SetEase(Ease.Linear);
        jetpack.TweenPositionY(20f, 0.4f).SetEase(Ease.Linear);
        for (int i = 0; i < 10; i++)
            engine.Step(0.02f);

        Assert.Equal(6f, camera.OrthographicSize, 4);
        Assert.Equal(0.375f, music.Volume, 4);
        Assert.Equal(0.5f, coin.Color.A, 4);
        Assert.Equal(0.25f, bar.FillAmount, 4);
        Assert.Equal(0.5f, backdrop.Color.A, 4);
        Assert.Equal(150f, gauge.AnchoredPosition.Y, 3);
        Assert.Equal(10f, jetpack.Position.Y, 4);
        for (int i = 0; i < 10; i++)
            engine.Step(0.02f);
        // No tolerance here: a finished tween must land exactly on its end value.
        Assert.Equal((7f, 0.75f, 0f, 0.5f, 1f), (camera.OrthographicSize, music.Volume, coin.Color.A, bar.FillAmount, backdrop.Color.A));
        // X is still 40, because the tween may write only Y.
        Assert.Equal(new Vector2(40f, 0f), gauge.AnchoredPosition);
    }
}

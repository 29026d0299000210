using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>Sprite steps shared by the menu animators: a ping-pong over the frames, read from the game clock.</summary>
internal static class SpriteSteps
{
    /// <summary>The frame of a sequence of <paramref name="length"/> sprites that runs forward and back, at <paramref name="t"/> frames in.</summary>
    public static int PingPong(float t, int length)
    {
        if (length <= 0)
            return 0;
        float p = t % (2f * length);
        if (p < 0f)
            p += 2f * length;
        float value = p <= length ? p : 2f * length - p;
        return Math.Clamp((int)value, 0, length - 1);
    }
}

/// <summary>Swaps the sprites of a menu picture: forward through them in one second, back in the next.</summary>
public class UI_animator : Component
{
    public Sprite[] sprites = [];
    public Image? image;
    public int length;

    protected override void Start()
    {
        length = sprites.Length;
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (image is null || length == 0)
            return;
        image.Sprite = sprites[SpriteSteps.PingPong((float)Time.Time * length, length)];
    }
}

/// <summary>A starter character on the first-time panel: idle until picked, then its departure plays once.</summary>
public sealed class UI_AnimatorFirstTme : UI_animator
{
    public Sprite[] go_anim = [];
    public float speedOverride = 8f;
    public bool updated;

    protected override void Update()
    {
        if (image is null || length == 0)
            return;
        float t = (float)Time.Time * speedOverride;
        int frame = updated ? Math.Clamp((int)t, 0, length - 1) : SpriteSteps.PingPong(t, length);
        image.Sprite = sprites[Math.Clamp(frame, 0, sprites.Length - 1)];
    }

    /// <summary>Switches to the departure animation.</summary>
    public void Go()
    {
        sprites = go_anim;
        length = go_anim.Length;
    }
}

/// <summary>
/// A character picture in a carousel: plays its idle sprites and grows towards the middle of the
/// screen, so the centred character stands largest and its neighbours shrink away to the sides.
/// </summary>
public sealed class UICharacter_showcase : Component
{
    public bool play = true;
    public Sprite[] IdleAnimation = [];
    public float framerate = 8f;
    public Image? image;
    public float coffecent = 700f;
    public float maxSize = 1f;
    public float minSize = 0.6f;
    public Vector2 startSize = new(441f, 623f);
    public RectTransform? Rtransform;

    protected override void Start()
    {
        Rtransform = GetComponent<RectTransform>();
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (play && image is not null && IdleAnimation.Length > 0)
            image.Sprite = IdleAnimation[SpriteSteps.PingPong((float)Time.Time * framerate, IdleAnimation.Length)];
        if (Rtransform is null)
            return;
        // Horizontal distance from the middle of the screen, in window pixels.
        float x = Engine.Ui.CanvasToScreen(Rtransform.CanvasRect.Center).X;
        float w = Engine.Host.ScreenWidth / 2;
        float s = Math.Clamp(MathF.Abs(x - w) / coffecent, 0f, 1f);
        Vector2 near = new(startSize.X, startSize.Y * maxSize);
        Vector2 far = new(2f * startSize.X, startSize.Y * minSize);
        Rtransform.SetSize(Vector2.Lerp(near, far, s));
    }
}

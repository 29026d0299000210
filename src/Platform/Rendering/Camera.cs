using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// An orthographic view of the world centred on the object's position: <see cref="OrthographicSize"/>
/// is half the view's height in world units, the width follows the screen's aspect. The host draws
/// through <see cref="RenderWorld.MainCamera"/>, the enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Component, ISlotted
{
    public const string MainCameraTag = "MainCamera";

    [field: KeptInPlace]
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the view is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Width ÷ height, from the host's screen.</summary>
    public float Aspect => Engine.ScreenAspect;

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The visible world rectangle.</summary>
    public RectF ViewRect
    {
        get
        {
            Vector2 c = Transform.Position;
            float hw = HalfWidth, hh = OrthographicSize;
            return new RectF(c.X - hw, c.Y - hh, hw * 2f, hh * 2f);
        }
    }

    /// <summary>Viewport (0,0 bottom-left to 1,1 top-right) to world.</summary>
    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        Vector2 c = Transform.Position;
        return new Vector2(c.X + (viewport.X - 0.5f) * 2f * HalfWidth, c.Y + (viewport.Y - 0.5f) * 2f * OrthographicSize);
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        Vector2 c = Transform.Position;
        return new Vector2((world.X - c.X) / (2f * HalfWidth) + 0.5f, (world.Y - c.Y) / (2f * OrthographicSize) + 0.5f);
    }

    /// <summary>Window pixels (origin top-left, as the pointer is reported) to world.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixels)
    {
        IHostServices host = Engine.Host;
        return ViewportToWorldPoint(new Vector2(pixels.X / Math.Max(1, host.ScreenWidth), 1f - pixels.Y / Math.Max(1, host.ScreenHeight)));
    }

    /// <summary>World to window pixels (origin top-left).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        Vector2 v = WorldToViewportPoint(world);
        IHostServices host = Engine.Host;
        return new Vector2(v.X * host.ScreenWidth, (1f - v.Y) * host.ScreenHeight);
    }

    protected override void OnEnable() => Engine.Rendering.Register(this);

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    protected override void OnCloned() => ((ISlotted)this).Slot = -1;
}

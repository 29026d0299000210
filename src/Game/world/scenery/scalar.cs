using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World.Scenery;

/// <summary>Stretches a single backdrop sprite over the whole view once, then leaves its object.</summary>
public sealed class scalar : Component
{
    protected override void Start()
    {
        resize();
        Destroy(this);
    }

    /// <summary>Scales the object so that its sprite covers the main camera's view exactly.</summary>
    public void resize()
    {
        Camera? camera = Engine.Rendering.MainCamera;
        if (camera is null || GetComponent<SpriteRenderer>()?.Sprite is not { } sprite)
            return;
        Vector2 size = sprite.Size;
        float c = camera.OrthographicSize;
        Transform.LocalScale = new Vector2(2f * c * camera.Aspect / size.X, 2f * c / size.Y);
    }
}

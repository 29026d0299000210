using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>Lifts a menu button a little while the pointer is over it or it has the focus, and eases it back.</summary>
public sealed class HoverLift : Component
{
    public Selectable? target;
    public float lifted = 1.06f;

    private float _scale = 1f;

    protected override void Start() => target ??= GetComponent<Selectable>();

    protected override void Update()
    {
        if (target is null)
            return;
        bool up = target.IsInteractable() && (target.IsHovered || target.IsFocused) && !target.IsPressed;
        float goal = up ? lifted : 1f;
        float step = Time.UnscaledDeltaTime * 1.2f;
        _scale = goal > _scale ? MathF.Min(goal, _scale + step) : MathF.Max(goal, _scale - step);
        Transform.LocalScale = new Vector2(_scale, _scale);
    }
}

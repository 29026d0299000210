using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World.Items;

/// <summary>
/// A rocket: it starts far beyond the view's right edge and above its slot, and flies left on top of
/// the scrolling of its unit while the world moves.
/// </summary>
public sealed class Rocket : Obstacle
{
    /// <summary>How far before the view's right edge the rocket is heard coming.</summary>
    public const float HeardAhead = 6f;

    /// <summary>World units a second, on top of the ground's scrolling.</summary>
    public float speed;

    /// <summary>The whoosh, played once as the rocket closes in on the view.</summary>
    public AudioSource? audio;

    private Vector2 _slotPlace;
    private bool _heard;
    private float _viewHalfWidth;

    protected override void Awake()
    {
        base.Awake();
        _slotPlace = Transform.LocalPosition;
    }

    // Every laying starts from the slot: a rocket taken again from the pools has flown off and been
    // moved ahead before, and its start is not added onto where it was left.
    protected override void OnEnable()
    {
        base.OnEnable();
        _heard = false;
        Camera? camera = Engine.Rendering.MainCamera;
        _viewHalfWidth = camera is null ? 0f : camera.OrthographicSize * Engine.ScreenAspect;
        Transform.LocalPosition = _slotPlace;
        Transform.Position += new Vector2(_viewHalfWidth + 20f, Engine.Random.Range(3f, 4f));
    }

    protected override void Update()
    {
        if (Globals.gameplaySpeed <= 0f)
            return;
        Transform.Position -= new Vector2(speed * Time.DeltaTime, 0f);
        if (!_heard && Transform.Position.X < _viewHalfWidth + HeardAhead)
        {
            _heard = true;
            ItemSound.Play(audio);
        }
    }
}

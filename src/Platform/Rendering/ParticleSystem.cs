using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A simple particle effect: particles emitted at a rate and in bursts over a cycle of
/// <see cref="Duration"/> seconds, flying out in a cone, pulled by gravity, fading from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and resizing over their life. Particles live in a
/// pool of <see cref="MaxParticles"/>; steady emission allocates nothing. Runs in scaled time.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly Comparison<ParticleBurst> BurstOrder = static (a, b) => a.Time.CompareTo(b.Time);

    private Particle[] _particles = [];
    private int _alive;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private bool _seeded;
    private EffectRandom _random;
    private RectF _bounds;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle, by time into the cycle.</summary>
    public List<ParticleBurst> Bursts { get; private set; } = [];

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 2f;
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Degrees, and degrees a second.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a particle reaches at the end of its life (blended from <see cref="StartColor"/>).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Acceleration in world units a second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed lost a second.</summary>
    public float Drag { get; set; }

    /// <summary>Emission direction in degrees (90 is up), turned with the object, and the cone's full angle.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 30f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public int MaxParticles { get; set; } = 100;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>The particle picture; a soft round dot when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Playing: emitting, or a finished cycle whose particles still fly.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _alive;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => _cycleTime;

    public override RectF Bounds => _alive == 0 ? new RectF(Transform.Position.X, Transform.Position.Y, 0f, 0f) : _bounds;

    /// <summary>Starts a cycle from the beginning unless already playing.</summary>
    public void Play()
    {
        if (_playing && _emitting)
            return;
        EnsurePool();
        Bursts.Sort(BurstOrder);
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; the flying particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = _alive > 0 && !clear;
        if (clear)
            Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++)
            Spawn();
    }

    protected override void OnRendererEnabled()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update()
    {
        if (!_playing && _alive == 0)
            return;
        float dt = Time.DeltaTime;
        Simulate(dt);
        if (_emitting)
            RunEmission(dt);
        if (!_emitting && _alive == 0)
            _playing = false;
    }

    private void RunEmission(float dt)
    {
        _cycleTime += dt;
        EmitBursts(_cycleTime);
        _emitCarry += RateOverTime * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++)
            Spawn();
        if (_cycleTime < Duration)
            return;
        if (Looping && Duration > 0f)
        {
            _cycleTime -= Duration;
            _nextBurst = 0;
            EmitBursts(_cycleTime);
        }
        else
        {
            _emitting = false;
        }
    }

    /// <summary>Fires the bursts due up to <paramref name="to"/> seconds into the cycle (bursts are kept sorted by time).</summary>
    private void EmitBursts(float to)
    {
        for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= to; _nextBurst++)
        {
            for (int i = 0; i < Bursts[_nextBurst].Count; i++)
                Spawn();
        }
    }

    private void Simulate(float dt)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float damping = MathF.Max(0f, 1f - Drag * dt);
        float maxSize = 0f;
        for (int i = 0; i < _alive; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            Vector2 w = WorldOf(p.Position);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
            maxSize = MathF.Max(maxSize, p.Size * MathF.Max(1f, EndSizeMultiplier));
        }
        if (_alive > 0)
            _bounds = RectF.FromMinMax(min - new Vector2(maxSize), max + new Vector2(maxSize));
    }

    private void Spawn()
    {
        if (_alive >= _particles.Length)
            return;
        if (!_seeded)
        {
            _random = new EffectRandom((uint)Engine.Random.Seed * 2654435761u ^ (uint)Sequence * 40503u);
            _seeded = true;
        }
        bool world = SimulationSpace == ParticleSpace.World;
        float angle = (Direction + (world ? Transform.Rotation : 0f) + (_random.Next() - 0.5f) * Spread) * (MathF.PI / 180f);
        float speed = _random.Range(StartSpeed);
        float r = ShapeRadius * MathF.Sqrt(_random.Next());
        float a = _random.Next() * MathF.Tau;
        Vector2 offset = new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        _particles[_alive++] = new Particle
        {
            Position = (world ? Transform.Position : Vector2.Zero) + offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(1e-3f, _random.Range(StartLifetime)),
            Size = _random.Range(StartSize),
            Rotation = _random.Range(StartRotation),
            Spin = _random.Range(AngularVelocity),
        };
    }

    public override void BuildGeometry(IGeometrySink sink)
    {
        if (_alive == 0 || Color.A <= 0f)
            return;
        Texture texture = ResolveTexture(Sprite?.Texture ?? BuiltinTextures.SoftDisc);
        RectF uv = Sprite is null ? new RectF(0f, 0f, 1f, 1f) : new RectF(
            Sprite.Source.X / (float)Sprite.Texture.Width, Sprite.Source.Y / (float)Sprite.Texture.Height,
            Sprite.Source.Width / (float)Sprite.Texture.Width, Sprite.Source.Height / (float)Sprite.Texture.Height);
        float scale = SimulationSpace == ParticleSpace.World ? 1f : MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < _alive; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float half = p.Size * (1f + (EndSizeMultiplier - 1f) * t) * scale / 2f;
            Color c = Multiply(Color.Lerp(StartColor, EndColor, t), Color);
            Vector2 center = WorldOf(p.Position);
            float rad = p.Rotation * (MathF.PI / 180f);
            Vector2 ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            Vector2 ay = new(-ax.Y, ax.X);
            sink.AddQuad(texture,
                new GeometryVertex(center - ax - ay, new Vector2(uv.X, uv.YMax), c),
                new GeometryVertex(center + ax - ay, new Vector2(uv.XMax, uv.YMax), c),
                new GeometryVertex(center + ax + ay, new Vector2(uv.XMax, uv.Y), c),
                new GeometryVertex(center - ax + ay, new Vector2(uv.X, uv.Y), c));
        }
    }

    // Taken again from the pools: stopped, with none of the last showing's particles left.
    protected override void OnReuse(Core.Component template)
    {
        base.OnReuse(template);
        Stop(clear: true);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _particles = [];
        _alive = 0;
        _playing = _emitting = _seeded = false;
        Bursts = [.. Bursts];
        // A copy has its particles from the start, so its first showing in a run allocates nothing.
        EnsurePool();
    }

    private Vector2 WorldOf(Vector2 p) => SimulationSpace == ParticleSpace.World ? p : Transform.TransformPoint(p);

    private void EnsurePool()
    {
        if (_particles.Length != MaxParticles)
        {
            Array.Resize(ref _particles, Math.Max(0, MaxParticles));
            _alive = Math.Min(_alive, _particles.Length);
        }
    }
}

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A picture held in memory as RGBA bytes (premultiplied alpha, row-major, top row first). The desktop
/// host uploads it to the GPU once, before its first draw, and keeps the GPU copy in <see cref="GpuHandle"/>;
/// headless runs never touch the pixels.
/// </summary>
public sealed class Texture
{
    // Declared before SolidWhite: static initialisers run in order, and its constructor uses them.
    private static readonly Lock CreatedGate = new();
    private static List<Texture>? _created;

    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        if (_scratch > 0)
            return;
        _kept = _keeping is not null;
        _keeping?.Add(this);
        lock (CreatedGate)
            _created?.Add(this);
    }

    /// <summary>A texture whose picture comes later, through <see cref="Paint"/>: until then it has neither pixels nor GPU copy.</summary>
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Pixels = [];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, 4 bytes a pixel; empty once <see cref="ReleasePixels"/> has let them go.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>False once the pixels were let go after their upload (the size stays).</summary>
    public bool HasPixels => Pixels.Length > 0;

    /// <summary>
    /// Lets the pixels go once the host holds its own copy (the GPU's): nothing on the CPU side reads them
    /// again, except the art being drawn from them inside <see cref="KeepPixels"/>, which lets them go when it ends.
    /// </summary>
    public void ReleasePixels()
    {
        lock (_gate)
        {
            if (_kept)
                _releaseWanted = true;
            else
                Pixels = [];
        }
    }

    /// <summary>
    /// Gives the texture a new picture of its size, for art drawn anew in place (a transition overlay drawn
    /// for the next scene change). A host uploads it before a frame draws and lets the pixels go, as for a
    /// new texture: into the GPU copy of <paramref name="inPlaceOf"/> when given (a texture of the same size
    /// whose picture is no longer wanted, left with neither pixels nor copy), so that nothing new is made,
    /// else into this texture's own copy, or a new one when it has none.
    /// </summary>
    public void Paint(byte[] pixels, Texture? inPlaceOf = null)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException($"expected {Width * Height * 4} bytes for {Width}x{Height}, got {pixels.Length}", nameof(pixels));
        if (inPlaceOf is not null && (inPlaceOf == this || inPlaceOf.Width != Width || inPlaceOf.Height != Height))
            throw new ArgumentException($"{inPlaceOf} cannot give its place to {this}", nameof(inPlaceOf));
        lock (_gate)
        {
            if (inPlaceOf is not null)
            {
                if (GpuHandle is not null)
                    throw new InvalidOperationException($"{this} has a GPU copy of its own");
                lock (inPlaceOf._gate)
                {
                    GpuHandle = inPlaceOf.GpuHandle;
                    inPlaceOf.GpuHandle = null;
                    inPlaceOf.Pixels = [];
                }
            }
            Pixels = pixels;
        }
        lock (CreatedGate)
            _created?.Add(this);
    }

    /// <summary>True while a host uploads the textures made and lets their pixels go (a window); false headless, where pixels stay.</summary>
    public static bool HostHoldsCopies
    {
        get
        {
            lock (CreatedGate)
                return _created is not null;
        }
    }

    /// <summary>
    /// Keeps the pixels of every texture this thread makes until the returned scope ends, for art drawn
    /// from other art it has just made (a map's preview from its strips): the host may upload and let go a
    /// texture the moment it exists.
    /// </summary>
    public static PixelKeeping KeepPixels()
    {
        List<Texture>? outer = _keeping;
        _keeping = [];
        return new PixelKeeping(outer);
    }

    /// <summary>The scope of <see cref="KeepPixels"/>; ending it lets go what the host already asked to.</summary>
    public readonly struct PixelKeeping : IDisposable
    {
        private readonly List<Texture>? _outer;

        internal PixelKeeping(List<Texture>? outer) => _outer = outer;

        public void Dispose()
        {
            List<Texture>? kept = _keeping;
            _keeping = _outer;
            if (kept is null)
                return;
            if (_outer is not null)
            {
                _outer.AddRange(kept);
                return;
            }
            foreach (Texture texture in kept)
            {
                lock (texture._gate)
                {
                    texture._kept = false;
                    if (texture._releaseWanted)
                        texture.Pixels = [];
                }
            }
        }
    }

    [ThreadStatic]
    private static List<Texture>? _keeping;

    [ThreadStatic]
    private static int _scratch;

    /// <summary>
    /// Makes every texture this thread makes until the returned scope ends a scratch one: drawn only to be
    /// drawn into other art (a map's strips into its preview) and dropped after, so the host never
    /// uploads it and its pixels stay until it is gone.
    /// </summary>
    public static ScratchScope Scratch()
    {
        _scratch++;
        return default;
    }

    /// <summary>The scope of <see cref="Scratch"/>.</summary>
    public readonly struct ScratchScope : IDisposable
    {
        public void Dispose() => _scratch--;
    }

    private readonly Lock _gate = new();
    private bool _kept;
    private bool _releaseWanted;

    /// <summary>The host's GPU copy; set and owned by the renderer.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>A 1×1 white texture, handy for solid rectangles and tests.</summary>
    public static Texture SolidWhite { get; } = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// From now on, keeps every texture made (on any thread) until <see cref="TakeCreated"/> hands it
    /// over: a window host uploads them ahead of their first draw, because an upload stalls the GPU pipeline.
    /// </summary>
    internal static void RecordCreated()
    {
        lock (CreatedGate)
            _created ??= [SolidWhite];
    }

    /// <summary>Moves the textures made since the last call into <paramref name="into"/>.</summary>
    internal static void TakeCreated(List<Texture> into)
    {
        lock (CreatedGate)
        {
            if (_created is null)
                return;
            into.AddRange(_created);
            _created.Clear();
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

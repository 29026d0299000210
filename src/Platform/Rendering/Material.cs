namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A renderer's own set of named texture overrides. Setting "_MainTex" swaps the texture a renderer
/// draws while keeping its geometry and texture coordinates (the Arabic versions of pictures use it).
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    /// <summary>The "_MainTex" override, or null to draw the renderer's own texture.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>Sets (or with null, clears) a named texture.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (texture is null)
            _textures.Remove(name);
        else
            _textures[name] = texture;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out Texture? t) ? t : null;

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>A copy with the same overrides, for a copied renderer.</summary>
    public Material Clone()
    {
        var copy = new Material();
        foreach (var (name, texture) in _textures)
            copy._textures[name] = texture;
        return copy;
    }
}

using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a shader, the main colour ("_Color"), other named colours, a main texture
/// ("_MainTex") and the queue it is drawn in. Materials are shared by every renderer that uses them;
/// a renderer's <see cref="Renderer.Material"/> gives it its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main colour.</summary>
    public const string MainColorName = "_Color";

    /// <summary>The name of the main texture.</summary>
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = name;
        RenderQueue = shader.RenderQueue;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, colours, textures and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        RenderQueue = source.RenderQueue;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }

        foreach (var (key, value) in source._textures)
        {
            _textures[key] = value;
        }
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The main colour, "_Color"; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture, "_MainTex"; none by default.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>How often the main texture repeats across the mesh's texture coordinates, on each axis; once by default.</summary>
    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Drawing order: 2000 and below opaque, 3000 and up blended back to front.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Drawn blended after the opaque queue (render queue 3000 and up).</summary>
    public bool Transparent
    {
        get => RenderQueue >= 3000;
        set => RenderQueue = value ? Math.Max(RenderQueue, 3000) : Math.Min(RenderQueue, 2000);
    }

    /// <summary>The named colour; "_Color" is the main colour. A name never set reads as black with no alpha.</summary>
    public Color GetColor(string name) =>
        name == MainColorName ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetColor(string name, Color color)
    {
        if (name == MainColorName)
        {
            Color = color;
        }
        else
        {
            _colors[name] = color;
        }
    }

    public bool HasColor(string name) => name == MainColorName || _colors.ContainsKey(name);

    /// <summary>The named texture; "_MainTex" is the main texture.</summary>
    public Texture? GetTexture(string name) =>
        name == MainTextureName ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureName)
        {
            MainTexture = texture;
        }
        else
        {
            _textures[name] = texture;
        }
    }

    public override string ToString() => $"{Name} ({_shader.Name})";
}

namespace Engine.Rendering;

/// <summary>
/// Temporary render textures: a released texture is handed out again to the next request of the same size,
/// format and depth instead of making a new one.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> _free = [];
    private readonly HashSet<RenderTexture> _lent = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures made by this pool so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Textures handed out and not yet released.</summary>
    public int LentCount => _lent.Count;

    /// <summary>A created render texture of that size and format, reused when a released one fits.</summary>
    public RenderTexture Get(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba32)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var t = _free[i];
            if (t.Width == width && t.Height == height && t.Format == format && t.DepthBits == depthBits)
            {
                _free.RemoveAt(i);
                _lent.Add(t);
                return t;
            }
        }

        var made = new RenderTexture(width, height, depthBits, format, $"Temporary {width}×{height}");
        made.Create();
        CreatedCount++;
        _lent.Add(made);
        return made;
    }

    /// <summary>Gives a texture back; a texture this pool did not lend, or already got back, is ignored.</summary>
    public void Release(RenderTexture? texture)
    {
        if (texture is not null && _lent.Remove(texture))
        {
            _free.Add(texture);
        }
    }

    /// <summary>Forgets every released texture.</summary>
    public void Trim() => _free.Clear();
}

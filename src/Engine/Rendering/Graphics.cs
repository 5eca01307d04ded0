using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Rendering;

/// <summary>
/// Drawing between textures on the CPU: the active render target and clearing it, whole-texture copies,
/// blits through a material, and the pool of temporary render textures. The active target and the pool
/// belong to the calling thread, as a device context would (the game runs on one thread).
/// </summary>
public static class Graphics
{
    [ThreadStatic]
    private static RenderTexture? _active;

    [ThreadStatic]
    private static RenderTexturePool? _pool;

    /// <summary>The render target that <see cref="Clear"/> writes to; null draws to the screen.</summary>
    public static RenderTexture? ActiveRenderTexture => _active;

    /// <summary>The temporary render textures of this thread.</summary>
    public static RenderTexturePool TemporaryPool => _pool ??= new RenderTexturePool();

    public static void SetRenderTarget(RenderTexture? target) => _active = target;

    /// <summary>
    /// Clears the active target: its colour to <paramref name="color"/> when <paramref name="clearColor"/> is set
    /// (depth has no CPU content). With the screen as target there is nothing to clear here.
    /// </summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color)
    {
        _ = clearDepth;
        if (clearColor && _active is not null)
        {
            // Written when the texels are next used; a draw over the whole target makes it needless.
            _active.FillLater(color);
            _active.MarkChanged();
        }
    }

    /// <summary>
    /// Copies every pixel of <paramref name="source"/> into <paramref name="destination"/>, converting the format
    /// when they differ. Textures of different sizes are not copied: the result is false and nothing changes.
    /// </summary>
    public static bool CopyTexture(Texture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Width != destination.Width || source.Height != destination.Height)
        {
            return false;
        }

        if (!ReferenceEquals(source, destination))
        {
            destination.CopyPixelsFrom(source);
            destination.MarkChanged();
        }

        return true;
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through
    /// <paramref name="material"/>'s shader program, or as a plain (resampled) copy when there is no material or its
    /// shader has no program. The destination becomes the active render target.
    /// </summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);

        // A texture drawn into itself would read pixels it has already written.
        RenderTexture? scratch = null;
        if (ReferenceEquals(source, destination))
        {
            scratch = TemporaryPool.Get(source.Width, source.Height, 0, source.Format);
            scratch.CopyPixelsFrom(source);
            source = scratch;
        }

        _active = destination;
        // Every texel is drawn, so a clear just before is never seen.
        destination.DiscardPendingFill();
        var program = material?.Shader.Program;
        if (program is not null)
        {
            program(source, destination, material!);
        }
        else if (source.Width == destination.Width && source.Height == destination.Height)
        {
            destination.CopyPixelsFrom(source);
        }
        else
        {
            for (var y = 0; y < destination.Height; y++)
            {
                var v = (y + 0.5f) / destination.Height;
                for (var x = 0; x < destination.Width; x++)
                {
                    destination.WritePixel(x, y, source.Sample((x + 0.5f) / destination.Width, v));
                }
            }
        }

        destination.MarkChanged();
        TemporaryPool.Release(scratch);
    }

    /// <summary>Borrows a render texture from this thread's pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba32) =>
        TemporaryPool.Get(width, height, depthBits, format);

    public static void ReleaseTemporary(RenderTexture? texture) => TemporaryPool.Release(texture);
}

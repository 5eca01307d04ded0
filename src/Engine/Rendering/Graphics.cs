using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Drawing between textures on the CPU, for one world: the active render target and clearing it, whole-texture
/// copies, blits through a material, and the pool of temporary render textures.
/// </summary>
public sealed class Graphics
{
    private RenderTexture? _active;
    private BoxBlur? _blur;
    private BlockCopy? _copy;

    /// <summary>The render target that <see cref="Clear"/> writes to; null draws to the screen.</summary>
    public RenderTexture? ActiveRenderTexture => _active;

    /// <summary>This world's temporary render textures.</summary>
    public RenderTexturePool TemporaryPool { get; } = new();

    public void SetRenderTarget(RenderTexture? target) => _active = target;

    /// <summary>
    /// Clears the active target: its colour to <paramref name="color"/> when <paramref name="clearColor"/> is set
    /// (depth has no CPU content). With the screen as target there is nothing to clear here.
    /// </summary>
    public void Clear(bool clearDepth, bool clearColor, Color color)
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
    public bool CopyTexture(Texture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Width != destination.Width || source.Height != destination.Height)
        {
            return false;
        }

        if (!ReferenceEquals(source, destination))
        {
            destination.CopyPixelsFrom(source, Copier);
            destination.MarkChanged();
        }

        return true;
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through
    /// <paramref name="material"/>'s shader program, or as a plain (resampled) copy when there is no material or its
    /// shader has no program. The destination becomes the active render target.
    /// </summary>
    public void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);

        // A texture drawn into itself would read pixels it has already written.
        RenderTexture? scratch = null;
        if (ReferenceEquals(source, destination))
        {
            scratch = TemporaryPool.Get(source.Width, source.Height, 0, source.Format);
            scratch.CopyPixelsFrom(source, Copier);
            source = scratch;
        }

        _active = destination;
        // Every texel is drawn, so a clear just before is never seen.
        destination.DiscardPendingFill();
        var program = material?.Shader.Program;
        if (program is not null)
        {
            program(this, source, destination, material!);
        }
        else if (source.Width == destination.Width && source.Height == destination.Height)
        {
            destination.CopyPixelsFrom(source, Copier);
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

    /// <summary>Borrows a render texture from this world's pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public RenderTexture GetTemporary(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba32) =>
        TemporaryPool.Get(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture? texture) => TemporaryPool.Release(texture);

    /// <summary>The fast box blur of a same-sized pair (see <see cref="Rendering.BoxBlur.Covers"/>), on this world's runner.</summary>
    internal void BoxBlur(Texture source, Texture target, Color tint)
    {
        var row = source.Width * Texture.ChannelCount(source.Format);
        if (_blur is null || _blur.Capacity < row)
        {
            _blur = new BoxBlur(row);
        }

        _blur.Run(source, target, tint);
    }

    private BlockCopy Copier => _copy ??= new BlockCopy();
}

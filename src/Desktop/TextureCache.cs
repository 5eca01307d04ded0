using Microsoft.Xna.Framework.Graphics;
using EngineTexture = CrowdBattle.Engine.Rendering.Texture;

namespace CrowdBattle.Desktop;

/// <summary>
/// GPU copies of the engine's CPU textures, uploaded again when a texture's version changes and
/// released when a texture has not been drawn for a while. Pixels are uploaded with red, green and blue
/// multiplied by alpha, as the window's blending expects.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int IdleFramesBeforeRelease = 300;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _idle = [];
    private byte[] _pixels = [];
    private byte[] _flipped = [];
    private int _frame;

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>The GPU texture showing <paramref name="texture"/>'s current pixels.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color), Version = int.MinValue };
            _entries.Add(texture, entry);
        }

        if (entry.Version != texture.Version)
        {
            Upload(texture, entry.Gpu);
            entry.Version = texture.Version;
        }

        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Ends a frame: GPU copies of textures not drawn for a while are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFramesBeforeRelease)
            {
                _idle.Add(texture);
            }
        }

        foreach (var texture in _idle)
        {
            _entries[texture].Gpu.Dispose();
            _entries.Remove(texture);
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Gpu.Dispose();
        }

        _entries.Clear();
    }

    private void Upload(EngineTexture texture, Texture2D gpu)
    {
        var size = texture.Width * texture.Height * 4;
        if (_pixels.Length < size)
        {
            _pixels = new byte[size];
            _flipped = new byte[size];
        }

        texture.CopyToRgba32(_pixels);
        // The engine's rows run from the bottom, MonoGame's from the top.
        var stride = texture.Width * 4;
        for (var y = 0; y < texture.Height; y++)
        {
            var from = y * stride;
            var to = (texture.Height - 1 - y) * stride;
            for (var i = 0; i < stride; i += 4)
            {
                var a = _pixels[from + i + 3];
                _flipped[to + i] = (byte)((_pixels[from + i] * a) / 255);
                _flipped[to + i + 1] = (byte)((_pixels[from + i + 1] * a) / 255);
                _flipped[to + i + 2] = (byte)((_pixels[from + i + 2] * a) / 255);
                _flipped[to + i + 3] = a;
            }
        }

        gpu.SetData(_flipped, 0, size);
    }

    private sealed class Entry
    {
        public Texture2D Gpu = null!;
        public int Version;
        public int LastUsed;
    }
}

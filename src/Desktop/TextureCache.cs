using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;
using TextureFormat = Engine.Rendering.TextureFormat;

namespace CrowdBattle.Desktop;

/// <summary>
/// GPU copies of the engine's CPU textures, uploaded again when a texture's version changes and
/// released when a texture has not been drawn for a while. Pixels are uploaded with red, green and blue
/// multiplied by alpha, as the window's blending expects. A texture drawn as an alpha mask has a copy of its own:
/// white at the texture's alpha, so that the vertex colour alone gives the colour.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int IdleFramesBeforeRelease = 300;

    /// <summary>The most cells across and down that <see cref="BlankCells"/> divides a texture into.</summary>
    public const int MostCells = 32;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, Entry> _masks = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _idle = [];
    // GPU copies released from their texture, kept a while for the next texture of their size: an object that goes
    // out of sight and comes back gets one of these instead of a new GPU texture and buffer.
    private readonly List<Entry> _spare = [];
    private byte[] _pixels = [];
    private byte[] _flipped = [];
    private int _frame;

    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>The GPU texture showing <paramref name="texture"/>'s current pixels.</summary>
    public Texture2D Get(EngineTexture texture) => Lookup(_entries, texture, mask: false);

    /// <summary>The GPU texture showing <paramref name="texture"/>'s alpha as white of that coverage.</summary>
    public Texture2D GetAlphaMask(EngineTexture texture) => Lookup(_masks, texture, mask: true);

    private Texture2D Lookup(Dictionary<EngineTexture, Entry> entries, EngineTexture texture, bool mask)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = TakeSpare(texture.Width, texture.Height)
                ?? new Entry { Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) };
            entry.Version = int.MinValue;
            entry.BlankVersion = int.MinValue;
            entries.Add(texture, entry);
        }

        // Uploaded only when the texture changed since the last upload.
        if (entry.Version != texture.Version)
        {
            Upload(texture, entry, mask);
            entry.Version = texture.Version;
        }

        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>
    /// Which cells of <paramref name="texture"/> (its last upload, in a grid of <paramref name="columns"/> by
    /// <paramref name="rows"/>, rows from the top) draw nothing at all; null when every cell draws something.
    /// </summary>
    public bool[]? BlankCells(EngineTexture texture, out int columns, out int rows)
    {
        columns = Math.Min(MostCells, texture.Width);
        rows = Math.Min(MostCells, texture.Height);
        if (!_entries.TryGetValue(texture, out var entry) || entry.Sent.Length != texture.Width * texture.Height * 4)
        {
            return null;
        }

        if (entry.BlankVersion != entry.Version || entry.Blank.Length != columns * rows)
        {
            if (entry.Blank.Length != columns * rows)
            {
                entry.Blank = new bool[columns * rows];
            }

            entry.AnyBlank = FindBlankCells(entry.Sent, texture.Width, texture.Height, entry.Blank, columns, rows);
            entry.BlankVersion = entry.Version;
        }

        return entry.AnyBlank ? entry.Blank : null;
    }

    /// <summary>
    /// Marks the cells of premultiplied pixels (rows from the top) whose texels, and those beside them that filtering
    /// blends in, are all fully transparent; returns whether any is.
    /// </summary>
    internal static bool FindBlankCells(ReadOnlySpan<byte> rgba, int width, int height, Span<bool> blank, int columns, int rows)
    {
        var any = false;
        for (var r = 0; r < rows; r++)
        {
            var y0 = Math.Max(0, (r * height / rows) - 1);
            var y1 = Math.Min(height, (((r + 1) * height) + rows - 1) / rows + 1);
            for (var c = 0; c < columns; c++)
            {
                var x0 = Math.Max(0, (c * width / columns) - 1);
                var x1 = Math.Min(width, (((c + 1) * width) + columns - 1) / columns + 1);
                var clear = true;
                for (var y = y0; clear && y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        if (rgba[(((y * width) + x) * 4) + 3] != 0)
                        {
                            clear = false;
                            break;
                        }
                    }
                }

                blank[(r * columns) + c] = clear;
                any |= clear;
            }
        }

        return any;
    }

    /// <summary>Ends a frame: GPU copies of textures not drawn for a while are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        Evict(_entries);
        Evict(_masks);
        for (var i = _spare.Count - 1; i >= 0; i--)
        {
            if (_frame - _spare[i].LastUsed > 2 * IdleFramesBeforeRelease)
            {
                _spare[i].Gpu.Dispose();
                _spare.RemoveAt(i);
            }
        }
    }

    private Entry? TakeSpare(int width, int height)
    {
        for (var i = 0; i < _spare.Count; i++)
        {
            var entry = _spare[i];
            if (entry.Gpu.Width == width && entry.Gpu.Height == height)
            {
                _spare.RemoveAt(i);
                return entry;
            }
        }

        return null;
    }

    private void Evict(Dictionary<EngineTexture, Entry> entries)
    {
        foreach (var (texture, entry) in entries)
        {
            if (_frame - entry.LastUsed > IdleFramesBeforeRelease)
            {
                _idle.Add(texture);
            }
        }

        foreach (var texture in _idle)
        {
            _spare.Add(entries[texture]);
            entries.Remove(texture);
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Gpu.Dispose();
        }

        foreach (var entry in _masks.Values)
        {
            entry.Gpu.Dispose();
        }

        foreach (var entry in _spare)
        {
            entry.Gpu.Dispose();
        }

        _entries.Clear();
        _masks.Clear();
        _spare.Clear();
    }

    private void Upload(EngineTexture texture, Entry entry, bool mask)
    {
        var size = texture.Width * texture.Height * 4;
        if (_pixels.Length < size)
        {
            _pixels = new byte[size];
            _flipped = new byte[size];
        }

        if (mask)
        {
            WriteAlphaMask(texture, _flipped);
            Send(entry, size);
            return;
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

        Send(entry, size);
    }

    // A texture marked changed may hold the same pixels (a blur of a settled fog): those are not sent again.
    private void Send(Entry entry, int size)
    {
        var pixels = _flipped.AsSpan(0, size);
        if (entry.Sent.Length == size && pixels.SequenceEqual(entry.Sent))
        {
            return;
        }

        if (entry.Sent.Length != size)
        {
            entry.Sent = new byte[size];
        }

        pixels.CopyTo(entry.Sent);
        entry.Gpu.SetData(_flipped, 0, size);
    }

    /// <summary>
    /// White premultiplied by the texture's alpha, four bytes a texel, rows from the top as the window reads them.
    /// </summary>
    internal static void WriteAlphaMask(EngineTexture texture, Span<byte> destination)
    {
        var w = texture.Width;
        var h = texture.Height;
        for (var y = 0; y < h; y++)
        {
            var to = destination.Slice((h - 1 - y) * w * 4, w * 4);
            switch (texture.Format)
            {
                case TextureFormat.Rgba64:
                    var shorts = texture.GetRawShorts().Slice(y * w * 4, w * 4);
                    for (var x = 0; x < w; x++)
                    {
                        Fill(to, x, (byte)((shorts[(x * 4) + 3] + 128) / 257));
                    }

                    break;
                case TextureFormat.Rgba32:
                    var bytes = texture.GetRawBytes().Slice(y * w * 4, w * 4);
                    for (var x = 0; x < w; x++)
                    {
                        Fill(to, x, bytes[(x * 4) + 3]);
                    }

                    break;
                default:
                    // One channel reads with an alpha of one.
                    to.Fill(255);
                    break;
            }
        }
    }

    private static void Fill(Span<byte> row, int x, byte a)
    {
        var i = x * 4;
        row[i] = a;
        row[i + 1] = a;
        row[i + 2] = a;
        row[i + 3] = a;
    }

    private sealed class Entry
    {
        public Texture2D Gpu = null!;
        public int Version;
        public byte[] Sent = [];
        public int LastUsed;
        public bool[] Blank = [];
        public int BlankVersion = int.MinValue;
        public bool AnyBlank;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>
/// "CSFogOfWar": marks each texel's cell seen when a vision source's range reaches the cell's centre and no blocked
/// cell of "CollisionMask" lies on the straight line between them (the source's own cell and the seen cell do not
/// count, so a wall's own cells are seen and what lies behind them is not).
/// </summary>
public sealed class FogOfWarKernel : ComputeKernel
{
    private readonly int _result;
    private readonly int _mask;
    private readonly int _points;

    private RenderTexture _target = null!;
    private Texture _collision = null!;
    private ComputeBuffer _pointBuffer = null!;
    private int _count;
    private float _cellSize;
    private float _originX;
    private float _originZ;

    // Counts of blocked cells below and left of each corner of the mask, kept until the mask changes: whether any
    // cell of a box is blocked is then four reads, and most sight lines cross no blocked cell at all.
    private int[] _blockedBelow = [];
    private Texture? _countedMask;
    private int _countedVersion;

    public FogOfWarKernel()
        : base("CSFogOfWar", 8, 8, 1, 2 * FogOfWarComputeHandler.MaxVisionPoints * sizeof(int))
    {
        _result = DeclareTexture("Result", true);
        _mask = DeclareTexture("CollisionMask", false);
        _points = DeclareBuffer("VisionPoints", false);
    }

    protected override void Begin(ComputeBindings bindings)
    {
        _target = (RenderTexture)bindings.GetTexture(_result);
        _collision = bindings.GetTexture(_mask);
        _pointBuffer = bindings.GetBuffer(_points);
        _count = Math.Clamp(bindings.GetInt("VisionPointCount"), 0, _pointBuffer.Count);
        _cellSize = bindings.GetFloat("CellSize");
        var world = bindings.GetVector("WorldPosition");
        var size = bindings.GetVector("Size");
        // Cell (0, 0) begins half the map (in whole units, as the manager counts) below the centre.
        _originX = world.X - MathF.Floor(size.X / 2f);
        _originZ = world.Z - MathF.Floor(size.Y / 2f);
        if (!ReferenceEquals(_countedMask, _collision) || _countedVersion != _collision.Version)
        {
            CountBlockedCells();
        }
    }

    private void CountBlockedCells()
    {
        var mask = new MaskReader(_collision);
        var w = _collision.Width + 1;
        if (_blockedBelow.Length != w * (_collision.Height + 1))
        {
            _blockedBelow = new int[w * (_collision.Height + 1)];
        }

        for (var y = 0; y < _collision.Height; y++)
        {
            for (var x = 0; x < _collision.Width; x++)
            {
                var i = ((y + 1) * w) + x + 1;
                _blockedBelow[i] = (mask.Blocked(x, y) ? 1 : 0) + _blockedBelow[i - w] + _blockedBelow[i - 1] - _blockedBelow[i - w - 1];
            }
        }

        _countedMask = _collision;
        _countedVersion = _collision.Version;
    }

    // Whether a cell of the box between two cells (inclusive, either order) is blocked.
    private bool AnyBlocked(int ax, int ay, int bx, int by)
    {
        var x0 = Math.Max(Math.Min(ax, bx), 0);
        var x1 = Math.Min(Math.Max(ax, bx), _collision.Width - 1);
        var y0 = Math.Max(Math.Min(ay, by), 0);
        var y1 = Math.Min(Math.Max(ay, by), _collision.Height - 1);
        if (x0 > x1 || y0 > y1)
        {
            return false;
        }

        var w = _collision.Width + 1;
        var b = _blockedBelow;
        return b[((y1 + 1) * w) + x1 + 1] - b[(y0 * w) + x1 + 1] - b[((y1 + 1) * w) + x0] + b[(y0 * w) + x0] > 0;
    }

    private static int CellOf(float gridCoordinate) => (int)MathF.Floor(Math.Clamp(gridCoordinate, -2f, 1e6f));

    protected override void RunGroup(in ComputeGroup group)
    {
        var points = _pointBuffer.AsSpan<VisionPoint>()[.._count];
        var candidates = MemoryMarshal.Cast<byte, int>(group.Shared);
        var x0 = group.X * 8;
        var y0 = group.Y * 8;
        var x1 = Math.Min(x0 + 8, _target.Width);
        var y1 = Math.Min(y0 + 8, _target.Height);
        if (x0 >= x1 || y0 >= y1 || !(_cellSize > 0f))
        {
            return;
        }

        // The sources whose range can reach a cell centre of this group, in list order.
        var minX = _originX + ((x0 + 0.5f) * _cellSize);
        var maxX = _originX + ((x1 - 0.5f) * _cellSize);
        var minZ = _originZ + ((y0 + 0.5f) * _cellSize);
        var maxZ = _originZ + ((y1 - 0.5f) * _cellSize);
        var clear = candidates[FogOfWarComputeHandler.MaxVisionPoints..];
        var inverseCell = 1f / _cellSize;
        var n = 0;
        for (var k = 0; k < points.Length; k++)
        {
            var p = points[k];
            var r = p.m_Range;
            if (!(r > 0f))
            {
                continue;
            }

            var dx = MathF.Max(MathF.Max(minX - p.m_Position.X, p.m_Position.X - maxX), 0f);
            var dz = MathF.Max(MathF.Max(minZ - p.m_Position.Z, p.m_Position.Z - maxZ), 0f);
            if ((dx * dx) + (dz * dz) <= r * r)
            {
                // No blocked cell between the source and anything in this group: every cell in range is seen.
                var sx = CellOf((p.m_Position.X - _originX) * inverseCell);
                var sz = CellOf((p.m_Position.Z - _originZ) * inverseCell);
                var open = !AnyBlocked(Math.Min(sx, x0), Math.Min(sz, y0), Math.Max(sx, x1 - 1), Math.Max(sz, y1 - 1));
                clear[n] = open ? 1 : 0;
                candidates[n++] = k;
            }
        }

        // Inside a clear source's range all over: the whole group is seen.
        for (var c = 0; c < n; c++)
        {
            var p = points[candidates[c]];
            if (clear[c] != 0 && Covers(p, minX, minZ) && Covers(p, maxX, minZ) && Covers(p, minX, maxZ) && Covers(p, maxX, maxZ))
            {
                Write(x0, y0, x1, y1, ulong.MaxValue);
                return;
            }
        }

        // One bit per texel of the group, row by row. Each source walks only the span of each row its range
        // reaches, and skips texels another source already sees.
        var mask = new MaskReader(_collision);
        var seen = 0ul;
        var width = x1 - x0;
        var all = width * (y1 - y0) == 64 ? ulong.MaxValue : (1ul << (width * (y1 - y0))) - 1;
        for (var c = 0; c < n && seen != all; c++)
        {
            var p = points[candidates[c]];
            var r2 = p.m_Range * p.m_Range;
            var sx = (p.m_Position.X - _originX) * inverseCell;
            var sz = (p.m_Position.Z - _originZ) * inverseCell;
            var open = clear[c] != 0;
            for (var y = y0; y < y1; y++)
            {
                var dz = _originZ + ((y + 0.5f) * _cellSize) - p.m_Position.Z;
                var rest = r2 - (dz * dz);
                if (!(rest >= 0f))
                {
                    continue;
                }

                // A texel more either side than the span strictly needs; the exact test below decides.
                var half = MathF.Sqrt(rest) * inverseCell;
                var from = Math.Max(x0, (int)MathF.Floor(Math.Clamp(sx - half - 0.5f, -1f, 1e6f)) - 1);
                var to = Math.Min(x1 - 1, (int)MathF.Ceiling(Math.Clamp(sx + half - 0.5f, -1f, 1e6f)) + 1);
                var row = (y - y0) * width;
                for (var x = from; x <= to; x++)
                {
                    var bit = 1ul << (row + x - x0);
                    if ((seen & bit) != 0)
                    {
                        continue;
                    }

                    var dx = _originX + ((x + 0.5f) * _cellSize) - p.m_Position.X;
                    if ((dx * dx) + (dz * dz) <= r2
                        && (open || !AnyBlocked(CellOf(sx), CellOf(sz), x, y) || LineIsClear(mask, sx, sz, x, y)))
                    {
                        seen |= bit;
                    }
                }
            }
        }

        Write(x0, y0, x1, y1, seen);
    }

    private void Write(int x0, int y0, int x1, int y1, ulong seen)
    {
        var width = x1 - x0;
        if (_target.Format == TextureFormat.Rgba32)
        {
            var texels = MemoryMarshal.Cast<byte, uint>(_target.GetWritableBytes());
            for (var y = y0; y < y1; y++)
            {
                var row = texels.Slice((y * _target.Width) + x0, width);
                var bits = seen >> ((y - y0) * width);
                for (var i = 0; i < width; i++)
                {
                    // Little-endian texels: red is the lowest byte, alpha the highest.
                    row[i] = ((bits >> i) & 1) != 0 ? 0x0000_00FFu : 0xFF00_0000u;
                }
            }

            return;
        }

        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var bit = ((seen >> (((y - y0) * width) + x - x0)) & 1) != 0;
                _target.Store(x, y, bit ? FogEncoding.Seen : FogEncoding.Fogged);
            }
        }
    }

    private static bool Covers(in VisionPoint p, float x, float z)
    {
        var dx = x - p.m_Position.X;
        var dz = z - p.m_Position.Z;
        return (dx * dx) + (dz * dz) <= p.m_Range * p.m_Range;
    }

    // Walks the cells the segment from (sx, sz) (in cells) to the centre of cell (tx, tz) crosses; where it passes
    // exactly through a corner, both cells beside the corner count, so a diagonal wall has no gaps.
    private static bool LineIsClear(in MaskReader mask, float sx, float sz, int tx, int tz)
    {
        // Cells off the mask never block: a source beyond the grid walks only from where its line enters it,
        // however long its range.
        mask.ClipToGrid(ref sx, ref sz, tx + 0.5f, tz + 0.5f);
        var cx = (int)MathF.Floor(sx);
        var cz = (int)MathF.Floor(sz);
        var dx = (tx + 0.5f) - sx;
        var dz = (tz + 0.5f) - sz;
        var stepX = tx > cx ? 1 : tx < cx ? -1 : 0;
        var stepZ = tz > cz ? 1 : tz < cz ? -1 : 0;
        var deltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var nextX = stepX > 0 ? (cx + 1 - sx) * deltaX : stepX < 0 ? (sx - cx) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (cz + 1 - sz) * deltaZ : stepZ < 0 ? (sz - cz) * deltaZ : float.PositiveInfinity;
        while (cx != tx || cz != tz)
        {
            // Never step past the target along an axis, whatever rounding says.
            var moveX = cx != tx && (cz == tz || nextX <= nextZ + 1e-5f);
            var moveZ = cz != tz && (cx == tx || nextZ <= nextX + 1e-5f);
            if (moveX && moveZ)
            {
                if (mask.Blocked(cx + stepX, cz) || mask.Blocked(cx, cz + stepZ))
                {
                    return false;
                }

                cx += stepX;
                cz += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (moveX)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }

            if ((cx != tx || cz != tz) && mask.Blocked(cx, cz))
            {
                return false;
            }
        }

        return true;
    }

    // A cell is blocked when the mask's red is at least one half; outside the mask nothing is.
    private readonly ref struct MaskReader
    {
        private readonly Texture _texture;
        private readonly ReadOnlySpan<ushort> _shorts;
        private readonly int _stride;

        public MaskReader(Texture texture)
        {
            _texture = texture;
            _stride = texture.Format == TextureFormat.Rgba32 ? 0 : Texture.ChannelCount(texture.Format);
            _shorts = _stride > 0 ? texture.GetRawShorts() : default;
        }

        // Moves a start outside the grid along the line towards (tx, tz) to just before where it enters the grid.
        public void ClipToGrid(ref float sx, ref float sz, float tx, float tz)
        {
            float w = _texture.Width;
            float h = _texture.Height;
            if (sx >= 0f && sx <= w && sz >= 0f && sz <= h)
            {
                return;
            }

            var dx = tx - sx;
            var dz = tz - sz;
            var enter = 0f;
            if (dx != 0f)
            {
                enter = MathF.Max(enter, MathF.Min((0f - sx) / dx, (w - sx) / dx));
            }

            if (dz != 0f)
            {
                enter = MathF.Max(enter, MathF.Min((0f - sz) / dz, (h - sz) / dz));
            }

            // A little short of the edge, so the start cell (which the walk skips) lies off the grid.
            var length = MathF.Sqrt((dx * dx) + (dz * dz));
            enter = MathF.Max(0f, MathF.Min(enter, 1f) - (0.01f / length));
            sx += dx * enter;
            sz += dz * enter;
        }

        public bool Blocked(int x, int y)
        {
            if ((uint)x >= (uint)_texture.Width || (uint)y >= (uint)_texture.Height)
            {
                return false;
            }

            return _stride > 0 ? _shorts[((y * _texture.Width) + x) * _stride] >= 32768 : _texture.Load(x, y).X >= 0.5f;
        }
    }
}

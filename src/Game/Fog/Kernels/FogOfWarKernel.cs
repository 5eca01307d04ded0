using System.Numerics;
using System.Runtime.InteropServices;
using CrowdBattle.Engine.Rendering;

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

    public FogOfWarKernel()
        : base("CSFogOfWar", 8, 8, 1, FogOfWarComputeHandler.MaxVisionPoints * sizeof(int))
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
    }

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
                candidates[n++] = k;
            }
        }

        var inverseCell = 1f / _cellSize;
        for (var y = y0; y < y1; y++)
        {
            var cz = _originZ + ((y + 0.5f) * _cellSize);
            for (var x = x0; x < x1; x++)
            {
                var cx = _originX + ((x + 0.5f) * _cellSize);
                var seen = false;
                for (var c = 0; c < n && !seen; c++)
                {
                    var p = points[candidates[c]];
                    var dx = cx - p.m_Position.X;
                    var dz = cz - p.m_Position.Z;
                    seen = (dx * dx) + (dz * dz) <= p.m_Range * p.m_Range
                        && LineIsClear((p.m_Position.X - _originX) * inverseCell, (p.m_Position.Z - _originZ) * inverseCell, x, y);
                }

                _target.Store(x, y, seen ? FogEncoding.Seen : FogEncoding.Fogged);
            }
        }
    }

    // Walks the cells the segment from (sx, sz) (in cells) to the centre of cell (tx, tz) crosses; where it passes
    // exactly through a corner, both cells beside the corner count, so a diagonal wall has no gaps.
    private bool LineIsClear(float sx, float sz, int tx, int tz)
    {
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
                if (Blocked(cx + stepX, cz) || Blocked(cx, cz + stepZ))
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

            if ((cx != tx || cz != tz) && Blocked(cx, cz))
            {
                return false;
            }
        }

        return true;
    }

    private bool Blocked(int x, int y) => _collision.Load(x, y).X >= 0.5f;
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// The snapshot of one vision source as the vision kernel receives it: 16 bytes, the range at byte 0 and the world
/// position's x, y and z at bytes 4, 8 and 12, little-endian, no padding.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public readonly record struct VisionPoint(float m_Range, Vector3 m_Position);

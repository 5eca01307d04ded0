using System.Runtime.InteropServices;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// The fog query's 4-byte result cell: byte 0 is 0xFF for true and anything else reads false; the other three bytes
/// are zero when the CPU writes one and ignored when it is read.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 4)]
#pragma warning disable IDE1006, CS8981 // The cell keeps its record's name.
public struct blittableboolean : IEquatable<blittableboolean>
#pragma warning restore IDE1006, CS8981
{
    public byte boolValue;
    public byte padding1;
    public byte padding2;
    public byte padding3;

    public blittableboolean(bool value)
    {
        boolValue = value ? (byte)0xFF : (byte)0;
    }

    public static implicit operator bool(blittableboolean cell) => cell.boolValue == 0xFF;

    public static implicit operator blittableboolean(bool value) => new(value);

    public readonly bool ToBoolean() => this;

    public readonly bool Equals(blittableboolean other) => (bool)this == (bool)other;

    public override readonly bool Equals(object? obj) => obj is blittableboolean other && Equals(other);

    public override readonly int GetHashCode() => ((bool)this).GetHashCode();

    public static bool operator ==(blittableboolean left, blittableboolean right) => left.Equals(right);

    public static bool operator !=(blittableboolean left, blittableboolean right) => !left.Equals(right);

    public override readonly string ToString() => this ? "true" : "false";
}

using Engine.Rendering;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>
/// "CSFogCheck": writes the result cell for the texel of "Input" at "TexPosition" (x, y): 0xFF in byte 0 when its
/// visibility is below one half, 0 otherwise. A texel outside the texture loads as zero, no visibility, so a
/// position off the fog map counts as fog.
/// </summary>
public sealed class FogCheckKernel : ComputeKernel
{
    private readonly int _input;
    private readonly int _result;

    private Texture _source = null!;
    private ComputeBuffer _cell = null!;
    private int _x;
    private int _y;

    public FogCheckKernel()
        : base("CSFogCheck", 1, 1)
    {
        _input = DeclareTexture("Input", false);
        _result = DeclareBuffer("Result", true);
    }

    protected override void Begin(ComputeBindings bindings)
    {
        _source = bindings.GetTexture(_input);
        _cell = bindings.GetBuffer(_result);
        var position = bindings.GetVector("TexPosition");
        _x = ToTexel(position.X);
        _y = ToTexel(position.Y);
    }

    protected override void RunGroup(in ComputeGroup group) =>
        _cell.AsSpan<blittableboolean>()[0] = new blittableboolean(_source.Load(_x, _y).X < FogEncoding.FogThreshold);

    // Truncated as a GPU converts a coordinate; anything not a number or beyond an int lands outside the texture.
    private static int ToTexel(float v) => v is > int.MinValue and < int.MaxValue ? (int)v : -1;
}

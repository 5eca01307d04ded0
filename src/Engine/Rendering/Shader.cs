using System.Collections.Immutable;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A shader known by name (see <see cref="ShaderTable"/>). Surface shaders only name how the window lights a
/// material; a shader with a <see cref="Program"/> also runs on the CPU when a blit draws through it.
/// </summary>
public sealed class Shader
{
    /// <summary>The engine's own shaders, which every world's table starts with.</summary>
    internal static readonly ImmutableArray<Shader> BuiltIn =
    [
        new(Standard, null, 2000),
        new(Unlit, null, 2000),
        new(Transparent, null, 3000),
        new(Particles, null, 3000),
        new(Sprite, null, 3000),
        new(AlphaMask, null, 3000),
        new(Tint, TintProgram, 2000),
        new(Blur, BlurProgram, 2000),
    ];

    internal Shader(string name, BlitProgram? program, int renderQueue)
    {
        Name = name;
        Program = program;
        RenderQueue = renderQueue;
    }

    /// <summary>Lit by the scene's light, opaque.</summary>
    public const string Standard = "Standard";

    /// <summary>Its colour and texture as they are, without light.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Lit and blended by its colour's alpha.</summary>
    public const string Transparent = "Transparent";

    /// <summary>Particles: unlit and blended.</summary>
    public const string Particles = "Particles";

    /// <summary>Interface pictures: unlit and blended.</summary>
    public const string Sprite = "Sprite";

    /// <summary>
    /// Unlit and blended: the material's colour everywhere, its alpha multiplied by the main texture's alpha, so the
    /// texture says only how much of the colour covers each point.
    /// </summary>
    public const string AlphaMask = "Alpha Mask";

    /// <summary>Blit program: the source multiplied by the material's "_Color".</summary>
    public const string Tint = "Tint";

    /// <summary>Blit program: a 3 × 3 box blur of the source, tinted by "_Color".</summary>
    public const string Blur = "Blur";

    public string Name { get; }

    /// <summary>The CPU program a blit runs, or null for a surface shader (a blit then copies).</summary>
    public BlitProgram? Program { get; }

    /// <summary>The queue a new material on this shader starts in: 2000 opaque, 3000 and up blended.</summary>
    public int RenderQueue { get; }

    private static void TintProgram(Graphics graphics, Texture source, RenderTexture destination, Material material)
    {
        _ = graphics;
        var tint = material.Color;
        for (var y = 0; y < destination.Height; y++)
        {
            var v = (y + 0.5f) / destination.Height;
            for (var x = 0; x < destination.Width; x++)
            {
                var c = source.Sample((x + 0.5f) / destination.Width, v);
                destination.WritePixel(x, y, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            }
        }
    }

    private static void BlurProgram(Graphics graphics, Texture source, RenderTexture destination, Material material)
    {
        if (BoxBlur.Covers(source, destination))
        {
            graphics.BoxBlur(source, destination, material.Color);
            return;
        }

        var tint = material.Color * (1f / 9f);
        var sameSize = source.Width == destination.Width && source.Height == destination.Height;
        var dw = 1f / destination.Width;
        var dh = 1f / destination.Height;
        for (var y = 0; y < destination.Height; y++)
        {
            for (var x = 0; x < destination.Width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var j = -1; j <= 1; j++)
                {
                    for (var i = -1; i <= 1; i++)
                    {
                        // Same size: the neighbouring texels themselves; otherwise sampled at the target's spacing.
                        var c = sameSize
                            ? source.GetPixel(x + i, y + j)
                            : source.Sample((x + 0.5f + i) * dw, (y + 0.5f + j) * dh);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += c.A;
                    }
                }

                destination.WritePixel(x, y, new Color(r * tint.R, g * tint.G, b * tint.B, a * tint.A));
            }
        }
    }

    public override string ToString() => Name;
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Desktop.Tests;

/// <summary>A texture drawn as an alpha mask on the plane mesh: where each texel lands and what it shows.</summary>
public sealed class AlphaMaskTests
{
    [Theory]
    [InlineData(TextureFormat.Rgba64)]
    [InlineData(TextureFormat.Rgba32)]
    public void Texel_zero_lands_on_the_planes_corner_of_least_x_and_z_as_white_of_its_alpha(TextureFormat format)
    {
        // 4 × 2 texels: (0, 0) fully covered, (3, 1) half, the rest clear; red says nothing to a mask.
        var texture = new Texture2D(4, 2, format);
        texture.FillPixels(new Color(1f, 0f, 0f, 0f));
        texture.SetPixel(0, 0, new Color(0f, 0f, 0f, 1f));
        texture.SetPixel(3, 1, new Color(0.5f, 0f, 0f, 0.5f));
        var upload = new byte[4 * 2 * 4];

        TextureCache.WriteAlphaMask(texture, upload);

        var plane = PrimitiveMeshes.Plane();
        Assert.Equal(255, Texel(upload, 4, 2, UvAt(plane, -5f, -5f)).A);
        Assert.Equal((128, 128, 128, 128), Texel(upload, 4, 2, UvAt(plane, 5f, 5f)));
        Assert.Equal((0, 0, 0, 0), Texel(upload, 4, 2, UvAt(plane, 5f, -5f)));
        Assert.Equal((0, 0, 0, 0), Texel(upload, 4, 2, UvAt(plane, -5f, 5f)));
    }

    private static Vector2 UvAt(MeshData mesh, float x, float z)
    {
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Positions[i] == new Vector3(x, 0f, z))
            {
                return mesh.Uvs[i];
            }
        }

        throw new InvalidOperationException($"no vertex at ({x}, {z})");
    }

    // The uploaded texel under a texture coordinate; rows run from the top, as the window samples them.
    private static (int R, int G, int B, int A) Texel(byte[] upload, int width, int height, Vector2 uv)
    {
        var x = Math.Min((int)(uv.X * width), width - 1);
        var y = Math.Min((int)(uv.Y * height), height - 1);
        var i = ((y * width) + x) * 4;
        return (upload[i], upload[i + 1], upload[i + 2], upload[i + 3]);
    }
}

using System.Collections.Immutable;
using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Scenes;

/// <summary>The fog demo's materials, made once per build and shared by what it places and spawns.</summary>
public sealed class FogDemoMaterials
{
    public FogDemoMaterials(ShaderTable shaders)
    {
        var standard = shaders.Find(Shader.Standard)!;
        Ground = Make(standard, "Ground", new Color(0.45f, 0.6f, 0.38f));
        Wall = Make(standard, "Wall", new Color(0.55f, 0.52f, 0.5f));
        SpawnedWall = Make(standard, "Spawned wall", new Color(0.75f, 0.55f, 0.35f));
        Player = Make(standard, "Player", new Color(0.2f, 0.5f, 1f));
        Enemy = Make(standard, "Enemy", new Color(0.9f, 0.25f, 0.2f));
        Vision = Make(standard, "Vision post", new Color(0.95f, 0.9f, 0.35f));
        Fog = new(shaders.Find(Shader.AlphaMask)!, "Fog");
        Label = MakeLabel(shaders.Find(Shader.Unlit) ?? standard);
    }

    public Material Ground { get; }

    public Material Wall { get; }

    public Material SpawnedWall { get; }

    public Material Player { get; }

    public Material Enemy { get; }

    public Material Vision { get; }

    /// <summary>The fog plane's: the fog manager sets its "_Color" and main texture on the renderer's own copy.</summary>
    public Material Fog { get; }

    /// <summary>The enemies' name tag: "ENEMY" in white on red, readable from its face (the −z side of the quad).</summary>
    public Material Label { get; }

    private static Material Make(Shader shader, string name, Color color) => new(shader, name) { Color = color };

    // Letters 3 wide and 5 high, top row first.
    private static readonly ImmutableArray<string> Glyphs =
    [
        "111100110100111", // E
        "110101101101101", // N
        "101111111101101", // M
        "101101010010010", // Y
    ];

    private static Material MakeLabel(Shader shader)
    {
        const string word = "ENEMY";
        const int scale = 4;
        const int border = 4;
        var width = (border * 2) + (((word.Length * 4) - 1) * scale);
        var height = (border * 2) + (5 * scale);
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, "Enemy label");
        texture.FillPixels(new Color(0.7f, 0.1f, 0.1f));
        for (var i = 0; i < word.Length; i++)
        {
            var glyph = Glyphs["ENMY".IndexOf(word[i], StringComparison.Ordinal)];
            for (var cell = 0; cell < 15; cell++)
            {
                if (glyph[cell] != '1')
                {
                    continue;
                }

                var gx = border + (((i * 4) + (cell % 3)) * scale);
                // Pixel rows count from the bottom.
                var gy = border + ((4 - (cell / 3)) * scale);
                for (var y = 0; y < scale; y++)
                {
                    for (var x = 0; x < scale; x++)
                    {
                        texture.SetPixel(gx + x, gy + y, Color.White);
                    }
                }
            }
        }

        texture.Apply();
        return new Material(shader, "Enemy label") { MainTexture = texture };
    }
}

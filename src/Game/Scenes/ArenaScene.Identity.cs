using System.Collections.Immutable;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Scenes;

// Enemy identities: the colour table and the flag images, drawn at start-up.
public static partial class ArenaScene
{
    /// <summary>
    /// Identity colours; the table's last entry is never drawn, so it holds a spare. Each is light enough that an
    /// enemy's name reads on the leaderboard's dark row back (a contrast of 4.5 : 1 at least).
    /// </summary>
    private static readonly ImmutableArray<Color> IdentityPalette =
    [
        new(0.96f, 0.32f, 0.3f), new(0.98f, 0.62f, 0.12f), new(0.96f, 0.86f, 0.2f), new(0.3f, 0.78f, 0.32f),
        new(0.7f, 0.5f, 1f), new(0.95f, 0.4f, 0.72f), new(0.15f, 0.75f, 0.78f), new(0.78f, 0.56f, 0.34f),
        new(0.85f, 0.85f, 0.85f),
    ];

    /// <summary>Flag images by name, each with its stripes (left to right, or top to bottom when the name says so).</summary>
    private static readonly ImmutableArray<(string Name, bool Horizontal, ImmutableArray<Color> Stripes)> Flags =
    [
        ("south_korea-2", true, [Color.White, new(0.8f, 0.1f, 0.2f), Color.White]),
        ("france", false, [new(0f, 0.2f, 0.6f), Color.White, new(0.9f, 0.1f, 0.15f)]),
        ("new_zealand-3", true, [new(0f, 0.15f, 0.45f), new(0.8f, 0.1f, 0.15f)]),
        ("brazil", true, [new(0f, 0.6f, 0.25f), new(1f, 0.85f, 0.1f), new(0f, 0.6f, 0.25f)]),
        ("japan", true, [Color.White, new(0.75f, 0f, 0.15f), Color.White]),
        ("kenya-2", true, [Color.Black, new(0.75f, 0f, 0.1f), new(0f, 0.45f, 0.2f)]),
        ("italy", false, [new(0f, 0.55f, 0.27f), Color.White, new(0.8f, 0.15f, 0.2f)]),
        ("peru-4", false, [new(0.85f, 0.1f, 0.15f), Color.White, new(0.85f, 0.1f, 0.15f)]),
        ("ivory_coast", false, [new(0.97f, 0.5f, 0f), Color.White, new(0f, 0.6f, 0.3f)]),
        ("ukraine", true, [new(0f, 0.35f, 0.7f), new(1f, 0.84f, 0f)]),
    ];

    private static IEnumerable<ColorInfo> IdentityColours(World world)
    {
        foreach (var color in IdentityPalette)
        {
            yield return new ColorInfo { color = color, material = MakeMaterial(world, "Enemy units", color) };
        }
    }

    private static void DrawFlags(RandomNameAndCountryPicker picker)
    {
        foreach (var (name, horizontal, stripes) in Flags)
        {
            picker.countries.Add(new Sprite(DrawFlag(name, horizontal, stripes), name));
        }
    }

    private static Texture2D DrawFlag(string name, bool horizontal, ImmutableArray<Color> stripes)
    {
        const int width = 24;
        const int height = 16;
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Screen y runs up, so the first horizontal stripe is the top one.
                var stripe = horizontal ? (height - 1 - y) * stripes.Length / height : x * stripes.Length / width;
                texture.SetPixel(x, y, stripes[stripe]);
            }
        }

        texture.Apply();
        return texture;
    }
}

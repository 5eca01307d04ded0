namespace Engine.Rendering;

/// <summary>A named picture: a rectangle (in pixels) of a texture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, TextureRect rect, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public Sprite(Texture texture, string name = "Sprite")
        : this(texture, new TextureRect(0f, 0f, texture?.Width ?? 0, texture?.Height ?? 0), name)
    {
    }

    public Texture Texture { get; }

    public TextureRect Rect { get; }

    public string Name { get; set; }

    public override string ToString() => Name;
}

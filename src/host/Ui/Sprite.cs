namespace Host;

/// <summary>A picture: an area of a texture in pixels, measured from the texture's bottom-left corner.</summary>
public sealed record Sprite(Texture Texture, float Left, float Bottom, float Width, float Height)
{
    /// <summary>The whole texture as one picture.</summary>
    public static Sprite Whole(Texture texture) => new(texture, 0, 0, texture.Width, texture.Height);
}

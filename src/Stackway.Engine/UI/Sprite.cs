namespace Stackway.Engine.UI;

/// <summary>
/// A region of a texture for images and inline icons. The texture is the backend's handle; the UI
/// only carries it to the painter. <see cref="Source"/> is in texture pixels, y down.
/// </summary>
public sealed class Sprite
{
    public Sprite(object texture, int textureWidth, int textureHeight, UiRect? source = null, string? name = null)
    {
        Texture = texture;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        Source = source ?? new UiRect(0, 0, textureWidth, textureHeight);
        Name = name;
    }

    public object Texture { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public UiRect Source { get; }
    public string? Name { get; }

    /// <summary>Width over height of the region; 1 for an empty one.</summary>
    public float Aspect => Source.Height > 0 ? Source.Width / Source.Height : 1f;

    public override string ToString() => Name ?? $"Sprite({Source})";
}

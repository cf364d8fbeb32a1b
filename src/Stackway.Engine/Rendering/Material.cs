using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>Surface look shared by many renderers; changing it changes them all.</summary>
public sealed class Material
{
    public Material(string? name, Color color)
    {
        Name = name ?? "material";
        Color = color;
    }

    public Material(string? name = null) : this(name, Color.White) { }

    public string Name { get; set; }

    /// <summary>Multiplies the vertex colours; alpha below 1 draws in the transparent pass.</summary>
    public Color Color { get; set; }

    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Skips the light (blob shadows, glows); fog still applies.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Blends by vertex alpha in the transparent pass even when the colour is opaque (particles, soft
    /// shadows whose edges fade out).
    /// </summary>
    public bool Blended { get; set; }

    public bool IsTransparent => Blended || Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale, Unlit = Unlit, Blended = Blended,
    };
}

namespace Stackway.Engine.Rendering;

/// <summary>A texture owned by one backend. Release it through that backend.</summary>
public class Texture
{
    internal Texture(IRenderBackend owner, int width, int height, string name)
    {
        Owner = owner;
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public bool IsReleased { get; internal set; }

    internal IRenderBackend Owner { get; }

    /// <summary>The backend's own handle (a GPU texture for Raylib, nothing for the null backend).</summary>
    internal object? Native { get; set; }
}

/// <summary>An off-screen picture that 3D and 2D drawing can go into, then be drawn as a texture.</summary>
public sealed class RenderTarget
{
    internal RenderTarget(Texture texture) { Texture = texture; }

    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public bool IsReleased => Texture.IsReleased;

    internal object? Native { get; set; }
}

using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>Scene-wide look: sky, fog, ambient and the one directional light.</summary>
public sealed class RenderSettings
{
    /// <summary>Clear colour behind the 3D view.</summary>
    public Color Background { get; set; } = Color.FromHex(0x8FD3F4);

    /// <summary>Off when drawing over something already in the target (icons on a transparent clear, overlays).</summary>
    public bool ClearBackground { get; set; } = true;

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = Color.FromHex(0x8FD3F4);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 110f;

    public Color AmbientColor { get; set; } = new(0.56f, 0.58f, 0.66f);

    /// <summary>The way the light travels (from the sun towards the ground), world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float LightIntensity { get; set; } = 0.6f;
}

using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.UI;

/// <summary>Tuning of the gift scene.</summary>
public sealed class GiftSceneData
{
    /// <summary>Sky behind the gift: warmer than the level's, so the scene reads as a treat.</summary>
    public Color SkyColor = Color.FromHex(0xFFB3D9);
    public Color GroundColor = Color.FromHex(0xFFE3F1);
    public Vector3 CameraPosition = new(0, 1.05f, -2.7f);
    public Vector3 CameraTarget = new(0, 0.16f, 0);
    public float CameraFieldOfView = 50f;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Color AmbientColor = new(0.66f, 0.62f, 0.7f);
    /// <summary>Where the box stands and where the content on show stands beside it.</summary>
    public Vector3 BoxPosition = new(-0.32f, 0, 0.1f), ContentPosition = new(0.36f, 0, 0.05f);
    /// <summary>Where the closed box waits, in the middle of the screen, and the seconds it takes to step aside
    /// to <see cref="BoxPosition"/> once it opens, making room for what came out.</summary>
    public Vector3 ClosedBoxPosition = new(0, 0, 0.1f);
    public float BoxSlideSeconds = 0.35f;
    /// <summary>Edge of the box's cube.</summary>
    public float BoxSize = 0.36f;
    public Color BoxColor = Color.FromHex(0xFF4D6D), RibbonColor = Color.FromHex(0xFFD93D);
    /// <summary>Degrees and beats per second of the closed box's wobble.</summary>
    public float WobbleDegrees = 6f, WobbleRate = 2.2f;
    /// <summary>How high the lid flies (m) and how long it takes (s).</summary>
    public float LidFlight = 1.6f, LidSeconds = 0.9f;
    /// <summary>Height (m) and seconds of a character's hop on show.</summary>
    public float HopHeight = 0.12f, HopSeconds = 0.55f;
    /// <summary>Coins in the pile on show.</summary>
    public int PileCoins = 9;
    /// <summary>Seconds the content takes from the opened box to its place, and how high its arc rises (m).</summary>
    public float RevealSeconds = 0.55f, RevealArc = 0.35f;
}

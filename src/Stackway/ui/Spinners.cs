using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>
/// Spins its object at <see cref="m_Rotation"/> degrees per real second (Euler angles), so a loading
/// indicator keeps turning while game time stands still. An interface element turns about the screen's
/// axis by the z angle.
/// </summary>
public sealed class LoadingRotation : Component
{
    public Vector3 m_Rotation = new(0, 0, 240);

    protected override void Update() => SpinBy.Turn(GameObject, m_Rotation * Time.UnscaledDeltaTime);
}

/// <summary>Spins its object by <see cref="m_Rotation"/> degrees every frame, whatever the frame's length.</summary>
public sealed class RotateLoop : Component
{
    public Vector3 m_Rotation = new(0, 0, 6);

    protected override void Update() => SpinBy.Turn(GameObject, m_Rotation);
}

internal static class SpinBy
{
    public static void Turn(GameObject go, Vector3 degrees)
    {
        if (go.GetComponent<RectTransform>() is { } rt) rt.Rotation = Wrap(rt.Rotation + degrees.Z);
        else go.Transform.LocalRotation *= MathX.Euler(degrees);
    }

    private static float Wrap(float a) => a % 360f;

    /// <summary>A ring of dots fading round the circle, the first the brightest: reads as turning once spun.</summary>
    public static RectTransform Ring(string name, Transform parent, float size, Color color, int dots = 8)
    {
        var root = UiBuild.Element(name, parent);
        root.SizeDelta = new Vector2(size);
        float dot = size * 0.22f;
        for (int i = 0; i < dots; i++)
        {
            float a = MathF.PI * 2 * i / dots;
            var d = UiBuild.Panel("Dot", root.Transform, color with { A = color.A * (1f - 0.8f * i / dots) }, dot / 2);
            d.RaycastTarget = false;
            d.RectTransform.Place(new Vector2(0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * (size - dot) / 2,
                new Vector2(dot * (1f - 0.4f * i / dots)));
        }
        return root;
    }
}

using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Tweens;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>The shop view: a quick curved flight to just in front of the player's own character, the top of the tower.</summary>
public class ShopCamera : CameraState
{
    public float animTime = 0.2f;
    public Vector3 startPos, controlPos, targetPos;
    public float progress;
    public float savedNearClipPlane;
    /// <summary>The scene's light before the shop turned it, given back on leaving.</summary>
    public Vector3 savedLightDirection;
    /// <summary>Seconds the light takes to turn either way.</summary>
    public float lightTurnSeconds = 0.25f;
    /// <summary>The shop's light: Euler(135, 0, 0) of the light's forward, down and back toward the camera, so the character's face is lit.</summary>
    public static Vector3 ShopLightDirection => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, MathX.Euler(135f, 0f, 0f)));

    private Tween? _lightTurn;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        var t = animator.Transform;
        startPos = t.Position;
        var chain = Run?.theChain;
        targetPos = chain != null && chain.Count > 0 ? chain[0].Transform.Position + new Vector3(0, 0.23f, 1.44f) : startPos;
        // swinging out to the side keeps the flight from passing through the tower
        controlPos = (startPos + targetPos) / 2f + new Vector3(3f, 0, 0);
        progress = 0f;
        savedLightDirection = SceneLighting.Settings.LightDirection;
        TurnLight(ShopLightDirection);
        if (CameraOf(animator) is { } cam)
        {
            savedNearClipPlane = cam.NearClipPlane;
            cam.NearClipPlane = 0.1f;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var chain = Run?.theChain;
        if (chain == null || chain.Count == 0) return;
        progress += Time.DeltaTime / animTime;
        float a = EaseInOutQuad(progress);
        float e = MathX.Clamp01(a);
        var t = animator.Transform;
        t.Position = Vector3.Lerp(Vector3.Lerp(startPos, controlPos, e), Vector3.Lerp(controlPos, targetPos, e), e);
        var look = chain[0].Transform.Position - 0.2f * Vector3.UnitY;
        t.Rotation = Slerp(t.Rotation, MathX.LookRotation(look - t.Position, Vector3.UnitY), a);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        TurnLight(savedLightDirection);
        if (CameraOf(animator) is { } cam) cam.NearClipPlane = savedNearClipPlane;
    }

    /// <summary>Turns the scene's light the short way round to <paramref name="to"/>.</summary>
    private void TurnLight(Vector3 to)
    {
        _lightTurn?.Kill();
        var from = SceneLighting.Settings.LightDirection;
        _lightTurn = Tween.Value(0f, 1f, lightTurnSeconds, t =>
        {
            var d = Vector3.Lerp(from, to, t);
            // opposite directions have no short way: take the target outright
            SceneLighting.Settings.LightDirection = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : to;
        }).SetUpdate(true);
    }

    internal static float EaseInOutQuad(float p)
    {
        if (p >= 1f) return 1f;
        float s = 2f * p;
        if (s < 1f) return 0.5f * s * s;
        s -= 1f;
        return -0.5f * (s * (s - 2f) - 1f);
    }
}

/*
 * Builds tweens that read and write one transform property through a getter and setter pair.
 * Tween.To makes the moves towards a value and Tween.Shake the jitters, while the simpler
 * overloads only convert their arguments and forward. The Tween constructor registers each tween
 * with TweenSystem, so callers need not start it. SetTarget ties it to the transform, which lets
 * it be found by target and recognised once the object is destroyed.
 */
using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Tweens;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 position, float duration)
        => Tween.To(() => t.Position, v => t.Position = v, position, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 localScale, float duration)
        => Tween.To(() => t.LocalScale, v => t.LocalScale = v, localScale, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, float uniformScale, float duration)
        => t.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>Turns to world Euler degrees the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration)
        => t.RotateTo(MathX.Euler(eulerDegrees), duration);

    public static Tweener<Quaternion> RotateTo(this Transform t, Quaternion rotation, float duration)
        => Tween.To(() => t.Rotation, v => t.Rotation = v, rotation, duration).SetTarget(t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> units on every axis.</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The resting position is read when the shake first plays, after any delay, and each step
    /// writes that origin plus an offset, overwriting other changes to LocalPosition. Vibrato
    /// counts path segments per second, with at least two in total: 10 over 0.5 seconds gives 5.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut)
            .SetTarget(t);

    public static ShakeTween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The offset is added to the scale, not multiplied: strength 0.2 on an axis at 3 stays within
    /// 2.8 to 3.2.
    /// </summary>
    public static ShakeTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut)
            .SetTarget(t);

    public static int CompleteTweens(this Transform t) => Tween.CompleteTweensOf(t);
}

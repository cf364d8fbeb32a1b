using System.Numerics;

namespace Stackway.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>Easing of new value tweens when none is set.</summary>
    public static Ease DefaultEase { get => DefaultEaseSlot.Value; set => DefaultEaseSlot.Value = value; }
    private static readonly GameLocal<Ease> DefaultEaseSlot = new(() => Ease.OutQuad);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float target, float duration)
        => new(getter, setter, target, duration, LerpFloat, DefaultEase);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration)
        => new(getter, setter, target, duration, LerpVector2, DefaultEase);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration)
        => new(getter, setter, target, duration, LerpVector3, DefaultEase);

    /// <summary>Turns the shortest way from the rotation at start to <paramref name="target"/>.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion target, float duration)
        => new(getter, setter, target, duration, SlerpQuaternion, DefaultEase);

    /// <summary>A value with no property behind it: <paramref name="onValue"/> gets each step's value.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
        => new(from, to, onValue, duration, LerpFloat, DefaultEase);

    public static Sequence NewSequence() => new();

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> from now.</summary>
    public static IntervalTween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        var t = new IntervalTween(seconds) { IgnoreTimeScale = ignoreTimeScale };
        t.CompleteAction = action;
        return t;
    }

    /// <summary>Shakes a vector around its value at start; it ends exactly where it started.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => new(getter, setter, duration, strength, vibrato, randomness, fadeOut);

    // ---- every tween of a target -----------------------------------------------------------------

    /// <summary>Kills the target's tweens (completing them first when asked); returns how many.</summary>
    public static int KillTweensOf(object? target, bool complete = false)
        => target == null ? 0 : TweenSystem.Instance.ForEachOf(target, t => t.Kill(complete));

    /// <summary>Jumps the target's tweens to their end, with their OnComplete; returns how many.</summary>
    public static int CompleteTweensOf(object? target)
        => target == null ? 0 : TweenSystem.Instance.ForEachOf(target, t => t.Complete());

    public static bool IsTweening(object? target)
        => target != null && TweenSystem.Instance.ForEachOf(target, null) > 0;

    // ---- blends ----------------------------------------------------------------------------------

    internal static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
    internal static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal static Quaternion SlerpQuaternion(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Engine.Tweens;

/// <summary>
/// Jitters a vector around its value at start and puts it back exactly at the end. The path is a chain
/// of random offsets, each turning roughly against the last, shrinking towards the end with fade-out.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _duration;
    private readonly Vector3[] _points;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut) : base(Ease.Linear)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _duration = Math.Max(0f, duration);
        Strength = strength;
        // own generator: a shake must not shift the draws of level generation
        _points = BuildPath(new Rng(unchecked(Id * 0x2C1B3C6D + 0x297A2D39)), _duration, strength, vibrato,
            Math.Clamp(randomness, 0f, 180f), fadeOut);
    }

    public override float Duration => _duration;
    public Vector3 Strength { get; }
    /// <summary>The value the shake started at and returns to.</summary>
    public Vector3 Origin { get; private set; }

    private static Vector3[] BuildPath(Rng rng, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var points = new Vector3[segments + 1];
        var dir = RandomUnit(rng);
        for (int k = 1; k < segments; k++)
        {
            float size = fadeOut ? (segments - k) / (float)segments : 1f;
            points[k] = dir * strength * size;
            var axis = Vector3.Normalize(Vector3.Cross(dir, RandomUnit(rng)) + new Vector3(1e-4f, 0, 0));
            float turn = rng.Range(-randomness, randomness) * MathX.Deg2Rad;
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, turn)));
        }
        // points[0] and points[segments] stay zero: it eases in from the origin and lands back on it
        return points;
    }

    private static Vector3 RandomUnit(Rng rng)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    protected override void OnFirstPlay() => Origin = _getter();

    protected override void Evaluate(double localTime, float eased)
    {
        if (eased <= 0f || eased >= 1f) { _setter(Origin); return; }
        int segments = _points.Length - 1;
        float x = eased * segments;
        int i = Math.Min((int)x, segments - 1);
        _setter(Origin + Vector3.Lerp(_points[i], _points[i + 1], x - i));
    }
}

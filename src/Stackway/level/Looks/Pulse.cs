using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Level.Looks;

/// <summary>Swells and shrinks a little about its own size, so a marking draws the eye.</summary>
public sealed class Pulse : Component
{
    /// <summary>Seconds a swell takes, how far it goes, and where in it this one starts (0…1).</summary>
    public float period = 0.6f, amount = 0.12f, phase;

    private Vector3 _size;
    private float _time;

    protected override void Start()
    {
        _size = Transform.LocalScale;
        _time = phase * period;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float s = 1f + amount * 0.5f * (1f + MathF.Sin(_time / period * MathF.Tau));
        Transform.LocalScale = _size * s;
    }
}

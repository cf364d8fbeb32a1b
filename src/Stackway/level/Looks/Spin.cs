using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Level.Looks;

/// <summary>Turns a pickup about the vertical and lets it bob, so it reads as collectable from afar.</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees per second about world up.</summary>
    public float degreesPerSecond = 150f;
    /// <summary>Height of the bob (0 for none) and its period in seconds.</summary>
    public float bob, bobPeriod = 1.2f;

    private float _angle, _time, _lastOffset;

    protected override void Start()
    {
        // neighbours in a row start out of step
        var p = Transform.Position;
        _angle = (p.X * 37f + p.Z * 53f) % 360f;
        _time = (p.Z * 0.37f) % bobPeriod;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _angle = (_angle + degreesPerSecond * dt) % 360f;
        _time += dt;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        if (bob > 0)
        {
            float offset = bob * MathF.Sin(_time / bobPeriod * MathF.Tau);
            Transform.LocalPosition += new Vector3(0, offset - _lastOffset, 0);
            _lastOffset = offset;
        }
    }
}

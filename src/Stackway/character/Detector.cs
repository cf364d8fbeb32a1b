using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>The character's trigger volume; pushes foam blocks it runs into.</summary>
public class Detector : Component
{
    /// <summary>Size and centre of the volume: as tall as one character and wider than its body, so the coins and bolts on the road and between the tower's characters are reached.</summary>
    public static readonly Vector3 VolumeSize = new(0.3f, 0.34f, 0.2f);
    public static readonly Vector3 VolumeCenter = new(0, 0.17f, 0);
    /// <summary>A foam block already flying this fast is left alone.</summary>
    public const float FoamPushSpeedLimit = 5f;
    /// <summary>Spin of a pushed block, radians per second at most: it tumbles instead of blurring.</summary>
    public static readonly float FoamMaxSpin = 7f;

    /// <summary>Adds the inactive detector child to a character and returns it.</summary>
    public static GameObject Build(GameObject character)
    {
        var go = new GameObject("Detector", character.Transform);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = VolumeSize;
        box.center = VolumeCenter;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<Detector>();
        return go;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag("foam")) return;
        var run = TowerRun();
        float fMin, fMax, sMin, sMax, up;
        if (run != null && run.speedBoost > 0) { fMin = 8; fMax = 14; sMin = -5; sMax = 5; up = 5; }
        else
        {
            if (run != null) run.speedBoost = -2;
            fMin = 3; fMax = 5; sMin = -2; sMax = 2; up = 3;
        }
        var body = other.attachedRigidbody;
        if (body == null || body.isKinematic || body.velocity.Length() >= FoamPushSpeedLimit) return;
        body.AddForce(Vector3.UnitZ * GameRandom.Range(fMin, fMax) + Vector3.UnitX * GameRandom.Range(sMin, sMax) + Vector3.UnitY * up, ForceMode.Impulse);
        body.AddTorque(RandomUnit() * 100f, ForceMode.Impulse);
        var spin = body.angularVelocity;
        if (spin.Length() > FoamMaxSpin) body.angularVelocity = Vector3.Normalize(spin) * FoamMaxSpin;
    }

    // the run of the tower its character stands in: the one its runner, down the stack, plays in
    private RunState? TowerRun()
    {
        for (var b = Transform.Parent?.GameObject.GetComponent<Ball>(); b != null; b = b.next)
            if (b.Run != null) return b.Run;
        return null;
    }

    private static Vector3 RandomUnit()
    {
        float z = GameRandom.Range(-1f, 1f), a = GameRandom.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}

using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Character;

/// <summary>
/// Draws the tower as one column: each character's body stands on the head of the one below it.
/// A character lands where the tower was when its jump set off, a frame or two behind the stack it
/// joins, and those lags add up along a tall tower. The run, the walls and the pick-ups keep reading
/// the characters' own places; only the bodies (drawn, and out of the physics until knocked off)
/// are moved over. A knocked-off body goes back at once (<see cref="Ball.EnableRagdoll"/>), so it falls
/// from where the run had it.
/// </summary>
public sealed class TowerLine : Component
{
    /// <summary>The run whose tower is drawn; the scene hands it over.</summary>
    public RunState? Run;

    /// <summary>Seconds a body leaving the tower (a finish taking it) takes to come back over its own place.</summary>
    public float ReturnSeconds = 0.25f;

    private readonly HashSet<Ball> _shifted = new();
    private readonly List<Ball> _leaving = new();

    protected override void LateUpdate()
    {
        var chain = Run?.theChain;
        if (chain == null) return;
        var inTower = new HashSet<Ball>();
        // bottom up: the runner's body stays on its own place, each one above lines up on the body below
        var below = Vector3.Zero;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var c = chain[i];
            if (c == null || c.IsDestroyed || c.me == null || c.IsRagdoll) { below = Vector3.Zero; continue; }
            var shift = i == chain.Count - 1 || chain[i + 1] is not { IsDestroyed: false } under
                ? Vector3.Zero
                : below - Drift(c.Transform, under.Transform);
            Place(c, shift);
            below = shift;
            inTower.Add(c);
        }
        _leaving.Clear();
        foreach (var c in _shifted)
            if (!inTower.Contains(c)) _leaving.Add(c);
        foreach (var c in _leaving)
        {
            if (c.IsDestroyed || c.me == null) { _shifted.Remove(c); continue; }
            var local = c.me.Transform.LocalPosition;
            float k = ReturnSeconds > 0 ? MathF.Min(1, Time.DeltaTime / ReturnSeconds) : 1;
            var next = local.Length() < 1e-4f ? Vector3.Zero : Vector3.Lerp(local, Vector3.Zero, k);
            c.me.Transform.LocalPosition = next;
            if (next == Vector3.Zero) _shifted.Remove(c);
        }
    }

    /// <summary>How far a character's place is off the top of the one it stands on, across the lower one's up.</summary>
    public static Vector3 Drift(Transform upper, Transform lower)
    {
        var d = upper.Position - lower.Position;
        var up = lower.Up;
        return d - up * Vector3.Dot(d, up);
    }

    // world shift of the body from the character's own place
    private void Place(Ball c, Vector3 shift)
    {
        var local = Vector3.Transform(shift, Quaternion.Inverse(c.Transform.Rotation));
        c.me!.Transform.LocalPosition = local;
        if (local != Vector3.Zero) _shifted.Add(c);
    }
}

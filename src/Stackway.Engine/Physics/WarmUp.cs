using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Stackway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs the physics engine's code once on a world of its own (a small heap of jointed bodies falling
    /// onto a floor), so the first ragdolls of a level do not pay for compiling it: a wall's first heap
    /// cost a frame of several tens of milliseconds. The game's world is not touched.
    /// </summary>
    public static void WarmUp(int steps = 40)
    {
        using var w = new World { SolveMode = SolveMode.Deterministic };
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(20, 1, 20));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < 8; i++)
        {
            RigidBody? below = null;
            for (int k = 0; k < 3; k++)
            {
                var b = w.CreateRigidBody();
                b.Position = new JVector(i % 3 * 0.3f, 0.2f + 0.25f * k + 0.1f * i, i / 3 * 0.3f);
                b.AddShape(new BoxShape(0.1f, 0.2f, 0.1f));
                if (below != null)
                {
                    var anchor = (below.Position + b.Position) * 0.5f;
                    w.CreateConstraint<BallSocket>(below, b).Initialize(anchor);
                    w.CreateConstraint<ConeLimit>(below, b).Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
                    w.CreateConstraint<TwistAngle>(below, b).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
                    if (k == 2) _ = new Jitter2.Dynamics.Constraints.HingeJoint(w, below, b, anchor, JVector.UnitX, AngularLimit.FromDegree(-90, 0));
                }
                below = b;
            }
        }
        for (int s = 0; s < steps; s++) w.Step(1f / 60, false);
    }
}

/// <summary>Warms the physics engine once per process, a few frames in: the splash shows first, then has time to spare.</summary>
public sealed class PhysicsWarmUp : Scenes.Component
{
    private static bool _done;
    private int _frames;

    protected internal override void Update()
    {
        if (_done || ++_frames < 3) return;
        _done = true;
        PhysicsWorld.WarmUp();
    }
}

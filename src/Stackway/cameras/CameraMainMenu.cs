using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>The menu view: close behind the waiting character, from a spot fixed relative to the camera's parent.</summary>
public class CameraMainMenu : CameraState
{
    /// <summary>Where the menu view sits, relative to the camera's parent.</summary>
    public static readonly Vector3 LocalSpot = new(-0.3f, 0.5f, -1f);

    public Vector3 targetPos;
    public Vector3 posVel;
    public Quaternion origRot = Quaternion.Identity;
    public float fov = 60f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        var t = animator.Transform;
        t.LocalPosition = LocalSpot;
        targetPos = t.Position;
        posVel = Vector3.Zero;
        origRot = FollowRotation();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float dt = Time.DeltaTime;
        var t = animator.Transform;
        // before the tower is built there is no one to face; keep the current turn
        if (Run?.theBall is { } ball)
            t.Rotation = Slerp(t.Rotation, ball.Transform.Rotation * origRot, 10f * dt);
        t.Position = MathX.SmoothDamp(t.Position, targetPos, ref posVel, 0.15f, dt);
        if (CameraOf(animator) is { } cam) cam.FieldOfView = fov;
    }
}

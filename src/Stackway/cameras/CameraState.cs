using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;

namespace Stackway.Cameras;

/// <summary>What the camera's state behaviours share: the camera they drive and the yaw of the follow views.</summary>
public abstract class CameraState : StateMachineBehaviour
{
    private Camera? _camera;

    /// <summary>The run the follow views keep in the picture; <see cref="CameraMachine.Follow"/> hands it over.</summary>
    public Character.RunState? Run;

    /// <summary>The level of that run, whose road the views follow; none until it is built.</summary>
    protected Level.LevelView? Level => Run?.Level;

    /// <summary>The camera on the animator's own object.</summary>
    protected Camera? CameraOf(Animator animator) => _camera ??= animator.GetComponent<Camera>();

    /// <summary>Tilted down and turned left, so the road ahead opens up beside the tower.</summary>
    internal static Quaternion FollowRotation()
        => MathX.Euler(25f, Configs.LegacyABTests.CameraTweak ? -19f : -24f, 0f);

    /// <summary>Spherical blend with the fraction held to [0, 1].</summary>
    internal static Quaternion Slerp(Quaternion from, Quaternion to, float f)
        => Quaternion.Normalize(Quaternion.Slerp(from, to, MathX.Clamp01(f)));

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = MathX.Angle(from, to);
        if (angle == 0f) return to;
        return Slerp(from, to, maxDegrees / angle);
    }
}

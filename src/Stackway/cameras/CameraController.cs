using System.Numerics;
using Stackway.DevTools;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>
/// A free follow camera for development: trails the object tagged "Player", F stops and resumes the
/// following, Q and E circle it. Not placed in "main", where the free camera of the dev tools owns F.
/// </summary>
public class CameraController : Component
{
    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool KeysOn = DeviceInfo.IsDevelopmentBuild;

    public Transform? cameraTarget;
    /// <summary>Degrees per frame while Q or E is held.</summary>
    public float rotateSpeed = 2f;
    public int rotate;
    public float offsetDistance = 3f;
    public float offsetHeight = 2f;
    /// <summary>Fraction of the way to the target per second.</summary>
    public float smoothing = 5f;
    public Vector3 offset;
    public bool following = true;
    public Vector3 lastPosition;

    protected override void Start()
    {
        cameraTarget ??= GameObject.FindWithTag("Player")?.Transform;
        offset = new Vector3(0, offsetHeight, -offsetDistance);
        lastPosition = (cameraTarget?.Position ?? Vector3.Zero) + offset;
    }

    protected override void Update()
    {
        // a player's build has no such keys
        if (KeysOn)
        {
            if (GameInput.GetKeyDown(DevKeyMap.FollowToggle)) following = !following;
            rotate = GameInput.GetKey(DevKeyMap.CircleLeft) ? -1 : GameInput.GetKey(DevKeyMap.CircleRight) ? 1 : 0;
        }
        if (cameraTarget == null) return;
        var target = cameraTarget.Position;
        if (following)
        {
            offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotate * rotateSpeed * MathX.Deg2Rad));
            Transform.Position = lastPosition + (target + offset - lastPosition) * Math.Clamp(smoothing * Time.DeltaTime, 0f, 1f);
        }
        else
        {
            Transform.Position = lastPosition;
        }
        Transform.LookAt(target);
    }

    protected override void LateUpdate() => lastPosition = Transform.Position;
}

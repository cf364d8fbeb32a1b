using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Finish;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>
/// The finish view: circles the tower at 20° per unit of the state's normalised time, looking at its top
/// first, then gliding down to the runner between times 2 and 4. Once the runner left after the stairs
/// walks on to the chest, it swings round to the run view's turn and backs off until the whole tower,
/// feet to top, stands in the screen's left column, clear of the reward screen's middle; there it rests.
/// </summary>
public class CameraToGoal : CameraState
{
    /// <summary>Where the resting view puts the tower: its centre across (left of the buttons and the gauge), its top and its feet down the screen (shares of the screen from the top left).</summary>
    public const float RestAcross = 0.12f, RestTop = 0.28f, RestFeet = 0.8f;
    /// <summary>A shorter tower is framed as if this many characters tall, so it stays narrow enough for the column.</summary>
    public const int RestMinCharacters = 7;
    /// <summary>Degrees the resting view looks down: hardly any, so the tower at the screen's side stands upright instead of leaning off it.</summary>
    public const float RestPitch = 6f;
    /// <summary>Seconds the swing into the resting view takes.</summary>
    public const float RestSmoothing = 0.6f;

    public Vector3 targetPos;
    public Vector3 vel;
    public Quaternion targetRot = Quaternion.Identity;
    /// <summary>Where the resting view stands, once the runner is at the chest.</summary>
    public Vector3 restPos;

    // the swing into the resting view: yaw and pitch about the runner's feet, and the offset in the yaw's frame
    private bool _resting;
    private float _yaw, _yawVel, _pitch, _pitchVel;
    private Vector3 _offset, _offsetVel;

    /// <summary>Still swinging into the resting view: an ad must not come in over the swing.</summary>
    public bool Swinging => _resting && (_offsetVel.LengthSquared() > 0.01f || MathF.Abs(_yawVel) > 1f || MathF.Abs(_pitchVel) > 1f);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        vel = Vector3.Zero;
        _resting = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = Level;
        var chain = Run?.theChain;
        if (g == null || chain is not { Count: > 0 }) return;
        float n = info.NormalizedTime;
        float dt = Time.DeltaTime;
        var t = animator.Transform;

        if (StairsBehaviour.Instance is { dancing: true })
        {
            Rest(animator, chain, g.ballHeight, dt);
            return;
        }

        var top = chain[0].Transform.Position + g.ballHeight * Vector3.UnitY;
        var bottom = chain[^1].Transform.Position + g.ballHeight * Vector3.UnitY;
        targetPos = Vector3.Lerp(top, bottom, Math.Clamp((n - 2f) * 0.5f, 0f, 1f));
        var dir = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * n * MathX.Deg2Rad));

        t.Position = MathX.SmoothDamp(t.Position, targetPos + 2f * dir, ref vel, 0.5f, dt);
        targetRot = MathX.LookRotation(targetPos - t.Position, Vector3.UnitY);
        t.Rotation = RotateTowards(t.Rotation, targetRot, 50f * dt);
    }

    private void Rest(Animator animator, List<Ball> chain, float ballHeight, float dt)
    {
        var t = animator.Transform;
        var feet = chain[^1].Transform.Position;
        var top = chain[0];
        // a balancing tower leans: framed on the middle of its characters, its top stays on the screen too
        var centre = Vector3.Zero;
        foreach (var c in chain) centre += c.Transform.Position;
        centre /= chain.Count;
        var framed = new Vector3(centre.X, feet.Y, centre.Z);
        float tall = MathF.Max(top.Transform.Position.Y + top.height - feet.Y, RestMinCharacters * ballHeight);
        // the run view's turn, so the chest stands beside the tower rather than behind it
        var restRot = MathX.LookRotation(Forward(YawPitch(FollowRotation()).yaw, RestPitch), Vector3.UnitY);
        var screen = Engine.UI.Canvas.ScreenSize;
        float fov = CameraOf(animator)?.FieldOfView ?? 60f;
        var at = FrameUpright(framed, tall, restRot, fov, screen.X / MathF.Max(1f, screen.Y), RestAcross, RestTop, RestFeet);
        restPos = at;
        targetRot = restRot;

        var (restYaw, restPitch) = YawPitch(restRot);
        var restOffset = Vector3.Transform(at - feet, Yaw(-restYaw));
        if (!_resting)
        {
            _resting = true;
            (_yaw, _pitch) = YawPitch(t.Rotation);
            _offset = Vector3.Transform(t.Position - feet, Yaw(-_yaw));
            _yawVel = _pitchVel = 0;
            _offsetVel = Vector3.Zero;
        }
        // round the tower rather than through it: the yaw turns the shorter way, the offset eases in its own frame
        _yaw = restYaw + MathX.DeltaAngle(restYaw, _yaw);
        _yaw = MathX.SmoothDamp(_yaw, restYaw, ref _yawVel, RestSmoothing, dt);
        _pitch = MathX.SmoothDamp(_pitch, restPitch, ref _pitchVel, RestSmoothing, dt);
        _offset = MathX.SmoothDamp(_offset, restOffset, ref _offsetVel, RestSmoothing, dt);
        t.Position = feet + Vector3.Transform(_offset, Yaw(_yaw));
        t.Rotation = MathX.LookRotation(Forward(_yaw, _pitch), Vector3.UnitY);
    }

    /// <summary>
    /// Where a camera turned <paramref name="rot"/> stands so that an upright line from <paramref name="feet"/>
    /// up <paramref name="tall"/> shows with its top at <paramref name="top"/> and its foot at
    /// <paramref name="bottom"/> down the screen, and its middle at <paramref name="across"/> of the width.
    /// </summary>
    internal static Vector3 FrameUpright(Vector3 feet, float tall, Quaternion rot, float fovY, float aspect, float across, float top, float bottom)
    {
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float k = MathF.Tan(fovY * MathX.Deg2Rad / 2f);
        // the screen shares as the view's own -1…1, y up
        float nTop = 1f - 2f * top, nFeet = 1f - 2f * bottom, nAcross = 2f * across - 1f;
        var head = feet + tall * Vector3.UnitY;
        var mid = (feet + head) / 2f;
        // each of the two ends: (its height in the view − the camera's) = its share × k × (its depth − the camera's)
        float pf = (k * (nTop * Vector3.Dot(head, f) - nFeet * Vector3.Dot(feet, f)) - (Vector3.Dot(head, u) - Vector3.Dot(feet, u)))
                   / (k * (nTop - nFeet));
        float pu = Vector3.Dot(feet, u) - nFeet * k * (Vector3.Dot(feet, f) - pf);
        float pr = Vector3.Dot(mid, r) - nAcross * k * aspect * (Vector3.Dot(mid, f) - pf);
        return pr * r + pu * u + pf * f;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);

    private static Vector3 Forward(float yaw, float pitch)
    {
        float y = yaw * MathX.Deg2Rad, p = pitch * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    private static (float yaw, float pitch) YawPitch(Quaternion rot)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        return (MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * MathX.Rad2Deg);
    }
}

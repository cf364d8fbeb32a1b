using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Level.Looks;

namespace Stackway.Character;

/// <summary>
/// Freezes a ragdoll that has lain still for a moment: its bones leave the simulation where they lie
/// (still loose, so the character still counts as knocked off), and cost the frame nothing more.
/// </summary>
public sealed class BodyRest : Component
{
    /// <summary>Below these speeds (m/s, rad/s) a bone counts as still.</summary>
    public const float StillSpeed = 0.1f, StillSpin = 0.4f;
    /// <summary>Seconds the whole figure must stay still before it freezes.</summary>
    public const float StillSeconds = 0.75f;

    private CharacterRig? _rig;
    private Rigidbody[]? _bodies;
    private float _still, _behind;

    /// <summary>A ragdoll this far behind the camera for this long is out of the picture for good: it freezes too.</summary>
    public const float BehindDistance = 1f, BehindSeconds = 0.5f;
    /// <summary>However it lies, a ragdoll stops being simulated this long after it was knocked off.</summary>
    public const float MaxLooseSeconds = 4f;
    private float _loose;

    /// <summary>True once the ragdoll lies frozen.</summary>
    public bool Frozen { get; private set; }

    protected override void Awake()
    {
        _rig = GetComponent<CharacterRig>();
    }

    protected override void Update()
    {
        if (_rig == null) return;
        _bodies ??= Array.ConvertAll(_rig.Bones, b => b.GameObject.GetComponent<Rigidbody>()!); // every bone is built with its body
        var pelvis = _bodies[0];
        // animated, or on the road waiting: nothing to watch
        if (pelvis.isKinematic || !pelvis.detectCollisions)
        {
            Frozen = Frozen && !pelvis.isKinematic;
            _still = 0;
            if (pelvis.isKinematic) _loose = 0;
            return;
        }
        Frozen = false;
        _loose += Time.DeltaTime;
        if (_loose >= MaxLooseSeconds)
        {
            Freeze();
            return;
        }
        // the run only goes forward: one left behind the view is never seen again
        _behind = BehindView(pelvis.position) ? _behind + Time.DeltaTime : 0;
        if (_behind >= BehindSeconds)
        {
            Freeze();
            return;
        }
        foreach (var rb in _bodies)
        {
            if (rb.velocity.LengthSquared() > StillSpeed * StillSpeed || rb.angularVelocity.LengthSquared() > StillSpin * StillSpin)
            {
                _still = 0;
                return;
            }
        }
        _still += Time.DeltaTime;
        if (_still < StillSeconds) return;
        Freeze();
    }

    private void Freeze()
    {
        foreach (var rb in _bodies!) rb.detectCollisions = false; // frozen only from Update, which gathered them
        Frozen = true;
        _still = _behind = 0;
    }

    private static bool BehindView(System.Numerics.Vector3 p)
    {
        var cam = Engine.Rendering.Camera.Main;
        if (cam == null) return false;
        var t = cam.Transform;
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, t.Rotation);
        return System.Numerics.Vector3.Dot(p - t.Position, forward) < -BehindDistance;
    }
}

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
    public const float StillSpeed = 0.06f, StillSpin = 0.3f;
    /// <summary>Seconds the whole figure must stay still before it freezes.</summary>
    public const float StillSeconds = 0.75f;

    private CharacterRig _rig;
    private Rigidbody[] _bodies;
    private float _still;

    /// <summary>True once the ragdoll lies frozen.</summary>
    public bool Frozen { get; private set; }

    protected override void Awake()
    {
        _rig = GetComponent<CharacterRig>();
    }

    protected override void Update()
    {
        if (_rig == null) return;
        _bodies ??= Array.ConvertAll(_rig.Bones, b => b.GameObject.GetComponent<Rigidbody>());
        var pelvis = _bodies[0];
        // animated, or on the road waiting: nothing to watch
        if (pelvis.isKinematic || !pelvis.detectCollisions)
        {
            Frozen = Frozen && !pelvis.isKinematic;
            _still = 0;
            return;
        }
        Frozen = false;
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
        foreach (var rb in _bodies) rb.detectCollisions = false;
        Frozen = true;
    }
}

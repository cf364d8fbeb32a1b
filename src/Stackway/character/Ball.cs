using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level.Looks;

namespace Stackway.Character;

/// <summary>
/// A character: the runner, one of the tower above it, or a human waiting on the road. The root carries
/// the control state machine, the body child <see cref="me"/> the body state machine and the bones.
/// </summary>
public class Ball : Component
{
    /// <summary>The character this one stands on; none for the runner and the bottom of a road stack.</summary>
    public Ball? next;
    /// <summary>Built as the runner of the tower; cleared when the runner reaches a wall.</summary>
    public bool active;
    /// <summary>The body child; it carries the body state machine and the bones.</summary>
    public GameObject? me;
    /// <summary>Where a character standing on this one puts its feet, and this one's feet.</summary>
    public Transform? leftShoulder, rightShoulder, leftFoot, rightFoot;
    /// <summary>Root of the ragdoll.</summary>
    public Rigidbody? pelvis;
    /// <summary>Template id: 0 and up are skins; 100, 101 and 102 are the special characters.</summary>
    public int id;
    /// <summary>How far above this character's feet the feet of one standing on it go.</summary>
    public float height = 0.34f;
    /// <summary>The body state machine.</summary>
    public Animator? m_Animator;
    /// <summary>The control state machine.</summary>
    public Animator? m_ParentAnimator;
    /// <summary>The trigger volume that meets foam blocks; on only while running or following.</summary>
    public GameObject? m_Detector;
    public bool m_IsHotelPlayer;
    /// <summary>This character's hotel resident kind.</summary>
    public Hotel.HotelModelScriptable? m_HotelPrefab;
    /// <summary>The run this character has been the runner of; its control and jumps play in it.</summary>
    public RunState? Run { get; internal set; }

    private CharacterRig? _rig;

    public bool IsHotel => m_IsHotelPlayer;
    public Hotel.HotelModelScriptable? GetHotelPrefab => m_HotelPrefab;

    /// <summary>The bones and looks of the body.</summary>
    public CharacterRig? Rig => _rig ??= me?.GetComponent<CharacterRig>();

    protected override void Awake()
    {
        m_ParentAnimator ??= GetComponent<Animator>();
        if (me != null) m_Animator ??= me.GetComponent<Animator>();
        // a resident of the hotel only stands in its room: no run control, no pick-ups, no fall
        m_IsHotelPlayer = Hotel.HotelManager.Instance != null && Core.Configs.LegacyABTests.Hotel;
        if (!m_IsHotelPlayer) return;
        if (m_ParentAnimator != null) m_ParentAnimator.Enabled = false;
        DisableDetector();
        if (m_Animator != null) m_Animator.Enabled = true;
    }

    protected override void Start()
    {
        if (m_IsHotelPlayer)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Transform.Rotation;
            return;
        }
        // everyone but the runner stands still until collected: one standing mesh instead of the bones
        if (!active && Rig != null && !(m_Animator?.Enabled ?? false)) Rig.UseBaked(true);
    }

    /// <summary>The runner starts running and may jump.</summary>
    public void StartBehaviour()
    {
        m_ParentAnimator?.SetTrigger("move");
        m_ParentAnimator?.SetTrigger("canJump");
        m_Animator?.SetTrigger("run");
    }

    public void LaunchTriggerState(string name) => m_ParentAnimator?.SetTrigger(name);

    /// <summary>Back to animated bones, both state machines running.</summary>
    public void EnableAnimators()
    {
        if (m_ParentAnimator != null) m_ParentAnimator.Enabled = true;
        if (m_Animator != null) m_Animator.Enabled = true;
        Rig?.UseBaked(false);
    }

    public void EnableSkinnedMesh() => Rig?.UseBaked(false);

    /// <summary>Knocked off: the state machines stop and the bones fall as bodies joined at the joints.</summary>
    /// <param name="bodies">False: the bones stay out of the simulation until <see cref="LoosenBodies"/>.</param>
    public void EnableRagdoll(bool bodies = true)
    {
        if (m_ParentAnimator != null) m_ParentAnimator.Enabled = false;
        if (m_Animator != null) m_Animator.Enabled = false;
        DisableDetector();
        Rig?.UseBaked(false);
        StandOnOwnPlace();
        if (bodies) LoosenBodies();
    }

    /// <summary>
    /// The body back on the character's own place, where the tower's line (<see cref="TowerLine"/>) may have
    /// drawn it off: what the physics or a finish reads of the bones then is where the run had the character.
    /// </summary>
    public void StandOnOwnPlace()
    {
        if (me != null) me.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Every bone under the pelvis becomes a simulated body.</summary>
    public void LoosenBodies()
    {
        if (pelvis != null) Loosen(pelvis.Transform);
    }

    private static void Loosen(Transform t)
    {
        var rb = t.GameObject.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.detectCollisions = true;
        }
        foreach (var child in t.Children) Loosen(child);
    }

    /// <summary>On the ground with its jump layer ready for a tap: what the runner's own state says, not a
    /// level flag that a knock-off in the air can leave set.</summary>
    public bool ReadyToJump => m_ParentAnimator is { LayerCount: > 1 } control && !IsRagdoll
                               && control.GetCurrentStateInfo(1).IsName(ControlMachine.Grounded);

    /// <summary>True once knocked off (the pelvis simulates on its own).</summary>
    public bool IsRagdoll => pelvis != null && !pelvis.isKinematic;

    public void Replace(Vector3 position) => Transform.Position = position;

    public void EnableDetector() => m_Detector?.SetActive(true);
    public void DisableDetector() => m_Detector?.SetActive(false);
}

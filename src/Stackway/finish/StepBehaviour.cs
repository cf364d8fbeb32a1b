using System.Collections;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>One step of the finish stairs: its hue and the door in its front face.</summary>
public class StepBehaviour : Component
{
    /// <summary>Hue of the step's colour.</summary>
    public float h;
    /// <summary>The state machine of the step's door.</summary>
    public Animator? door;
    /// <summary>The stairs' tuning; the stairs hand it over as they build the step.</summary>
    public StairsData Data = new();

    private MeshRenderer? _renderer;

    /// <summary>The step's own material (every step has its own colour).</summary>
    public Material? Material => (_renderer ??= GetComponent<MeshRenderer>())?.Material;

    public Color BaseColor => Hsv.ToColor(h, 1, 1);

    public void SetHue(float hue)
    {
        h = hue;
        if (Material != null) Material.Color = BaseColor;
    }

    /// <summary>The step flashes and settles back into its colour as the tower lands on it.</summary>
    public IEnumerator Glow()
    {
        var mat = Material;
        if (mat == null) yield break;
        var d = Data;
        var from = Color.Lerp(mat.Color, Color.White, d.GlowWhiteness);
        var to = BaseColor;
        float elapsed = 0;
        while (elapsed < d.GlowSeconds)
        {
            mat.Color = Color.Lerp(from, to, Easing.Evaluate(Ease.OutCubic, elapsed / d.GlowSeconds));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        mat.Color = to;
    }
}

/// <summary>A door in a step's face, its label the coins the step pays.</summary>
public class DoorBehaviour : Component
{
    public DoorLabel? label;
}

/// <summary>A hinged part (named child of the animated object) swinging open with an overshoot as the state plays.</summary>
public abstract class HingeOpen : StateMachineBehaviour
{
    private Transform? _part;

    protected abstract string PartName { get; }
    protected abstract System.Numerics.Vector3 Axis { get; }
    protected abstract float OpenDegrees { get; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        => _part ??= animator.Transform.Find(PartName);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_part == null) return;
        float k = Easing.Evaluate(Ease.OutBack, Math.Clamp(info.NormalizedTime, 0f, 1f));
        _part.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Axis, k * OpenDegrees * Engine.Maths.MathX.Deg2Rad);
    }
}

/// <summary>The door swings open on "open" and stays open.</summary>
public class DoorSwing : HingeOpen
{
    public const string PanelName = "Panel";
    protected override string PartName => PanelName;
    // hinged on its left edge, swinging out towards the runner
    protected override System.Numerics.Vector3 Axis => System.Numerics.Vector3.UnitY;
    /// <summary>How far the door opens; its template sets it from the stairs' tuning.</summary>
    public float Degrees = new StairsData().DoorOpenDegrees;
    protected override float OpenDegrees => Degrees;
}

/// <summary>The chest's lid flies open once "Open" is set.</summary>
public class ChestOpen : HingeOpen
{
    public const string LidName = "Lid";
    protected override string PartName => LidName;
    // hinged at the back: the front edge rises
    protected override System.Numerics.Vector3 Axis => System.Numerics.Vector3.UnitX;
    protected override float OpenDegrees => -110f;
}

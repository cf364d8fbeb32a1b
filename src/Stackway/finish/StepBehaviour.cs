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
    public Animator door;

    private MeshRenderer _renderer;

    /// <summary>The step's own material (every step has its own colour).</summary>
    public Material Material => (_renderer ??= GetComponent<MeshRenderer>())?.Material;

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
        var d = StairsBehaviour.Data;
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
    public DoorLabel label;
}

/// <summary>The door swings open on "open" and stays open.</summary>
public class DoorSwing : StateMachineBehaviour
{
    public const string PanelName = "Panel";
    private Transform _panel;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        => _panel ??= animator.Transform.Find(PanelName);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_panel == null) return;
        float k = Easing.Evaluate(Ease.OutBack, Math.Clamp(info.NormalizedTime, 0f, 1f));
        // hinged on its left edge, swinging out towards the runner
        _panel.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY,
            k * StairsBehaviour.Data.DoorOpenDegrees * Engine.Maths.MathX.Deg2Rad);
    }
}

/// <summary>The chest's lid flies open once "Open" is set.</summary>
public class ChestOpen : StateMachineBehaviour
{
    public const string LidName = "Lid";
    private Transform _lid;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        => _lid ??= animator.Transform.Find(LidName);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_lid == null) return;
        float k = Easing.Evaluate(Ease.OutBack, Math.Clamp(info.NormalizedTime, 0f, 1f));
        // hinged at the back: the front edge rises
        _lid.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -110f * k * Engine.Maths.MathX.Deg2Rad);
    }
}

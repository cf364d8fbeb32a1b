using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level.Looks;

/// <summary>
/// A glow state of a jump guide: lights the panel under the markings in the rating's colour and lets it
/// swell while the state runs, with the rating's mark over the markings; the panel goes dark again when the state is left.
/// </summary>
public sealed class GuideGlow : StateMachineBehaviour
{
    public const string PanelName = "Glow", MarksName = "Marks";
    /// <summary>The ratings' colours, the guide's light after a jump.</summary>
    public static readonly Color Perfect = Color.FromHex(0xFFE14D), Great = Color.FromHex(0xFF8A1F), Good = Color.FromHex(0xFF3B3B);

    /// <summary>One material per colour for all guides: only the guide just jumped from glows.</summary>
    private static readonly Dictionary<Color, Material> Materials = new();

    public Color color = Color.Yellow;
    /// <summary>Which mark shows over the markings (<see cref="PropMeshes.GuideMarks"/>): 1 good, 2 great, 3 perfect.</summary>
    public int marks = 3;

    private MeshRenderer? _panel;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _panel ??= animator.Transform.Find(PanelName)?.GameObject.GetComponent<MeshRenderer>();
        if (_panel == null) return;
        _panel.Material = MaterialFor(color);
        var mark = _panel.Transform.Find(MarksName)?.GameObject.GetComponent<MeshRenderer>();
        if (mark != null) mark.Mesh = PropMeshes.GuideMarks(marks);
        _panel.GameObject.SetActive(true);
        _panel.Transform.LocalScale = Vector3.One;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_panel == null) return;
        float s = 1f + 0.18f * Math.Clamp(info.NormalizedTime, 0f, 1f);
        _panel.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_panel != null) _panel.GameObject.SetActive(false);
    }

    private static Material MaterialFor(Color c)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(c, out var m))
                Materials[c] = m = new Material("GuideGlow", c.WithAlpha(0.6f)) { Unlit = true };
            return m;
        }
    }
}

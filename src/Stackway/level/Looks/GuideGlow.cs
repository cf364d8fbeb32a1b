using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level.Looks;

/// <summary>
/// A glow state of a jump guide: lights the panel under the markings in the rating's colour and lets it
/// swell while the state runs; the panel goes dark again when the state is left.
/// </summary>
public sealed class GuideGlow : StateMachineBehaviour
{
    public const string PanelName = "Glow";

    /// <summary>One material per colour for all guides: only the guide just jumped from glows.</summary>
    private static readonly Dictionary<Color, Material> Materials = new();

    public Color color = Color.Yellow;

    private MeshRenderer? _panel;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _panel ??= animator.Transform.Find(PanelName)?.GameObject.GetComponent<MeshRenderer>();
        if (_panel == null) return;
        _panel.Material = MaterialFor(color);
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

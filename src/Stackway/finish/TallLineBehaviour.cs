using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>
/// The height marker at the rollercoaster: a pulsing dashed line at the height the tower needs, and a
/// caption that appears as the runner comes near. It turns green when the tower is tall enough, red when not.
/// </summary>
public class TallLineBehaviour : Component
{
    public const string CaptionKey = "ROLLERCOSTER_ID";
    /// <summary>The runner this far before the loading wall brings up the caption.</summary>
    public const float ShowDistance = 10f;

    private static AnimatorController? _controller;

    public GameObject? dottedLine;
    public Text? m_TallLineTxt;
    public bool showTxt;
    /// <summary>The run whose distance brings the caption up; the level builder hands it over.</summary>
    public Character.RunState? Run;

    private Animator _animator = null!;

    /// <summary>"show" brings the caption up; "activate" and "fail" give the tower's verdict.</summary>
    internal static AnimatorController Controller => _controller ??= new AnimatorControllerBuilder("TallLine")
        .Trigger("show").Trigger("activate").Trigger("fail")
        .Layer("Base", l =>
        {
            l.State("hidden", s => s.Default());
            l.State("shown");
            l.State("active");
            l.State("failed");
            l.Transition("hidden", "shown").If("show");
            l.FromAny("active").If("activate");
            l.FromAny("failed").If("fail");
        }).Build();

    protected override void Awake()
    {
        _animator = GameObject.GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        _animator.Controller ??= Controller;
        dottedLine ??= Transform.Find("DottedLine")?.GameObject;
    }

    protected override void Start()
    {
        showTxt = false;
        var canvas = UiBuild.Canvas("TallLineCanvas", 5, Transform);
        m_TallLineTxt = UiBuild.Label("TallLineTxt", canvas.Transform, Localization.Translate(CaptionKey), 54, Color.White, TextAnchor.MiddleCenter, 5);
        m_TallLineTxt.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(900, 90));
        // centred just above the marker
        m_TallLineTxt.RectTransform.Pivot = new Vector2(0.5f, 0f);
        m_TallLineTxt.GameObject.SetActive(false);
        CaptionSlot.Value = m_TallLineTxt;
    }

    protected override void Update()
    {
        if (dottedLine != null)
        {
            // 25 to 27 wide once a second
            float width = 25f + (2f * (float)Time.GameTime) % 2f;
            var s = dottedLine.Transform.LocalScale;
            dottedLine.Transform.LocalScale = new Vector3(width / 25f, s.Y, s.Z);
        }
        var run = Run;
        var g = run?.Level;
        if (!showTxt && run != null && g != null && g.cutOffD.Count > 0 && run.ballD > g.cutOffD[^1] - ShowDistance)
        {
            showTxt = true;
            _animator.SetTrigger("show");
        }
    }

    // after the camera has moved for this frame
    protected override void LateUpdate()
    {
        if (m_TallLineTxt == null || !showTxt) return;
        var cam = Engine.Rendering.Camera.Main;
        var canvas = m_TallLineTxt.RectTransform.Canvas;
        bool seen = false;
        if (cam != null && canvas != null
            && cam.WorldToScreenPoint(Transform.Position + Vector3.UnitY * 0.15f, Canvas.ScreenSize, out var px))
        {
            seen = true;
            // kept whole on screen when the marker stands near an edge
            var at = canvas.ScreenToCanvas(px);
            float half = m_TallLineTxt.RectTransform.SizeDelta.X / 2f + 20f;
            at.X = half < canvas.Size.X - half ? Math.Clamp(at.X, half, canvas.Size.X - half) : canvas.Size.X / 2f;
            // and under the HUD's top band, where the fever bar would hide it
            at.Y = Math.Min(at.Y, BandBottom(canvas) - m_TallLineTxt.RectTransform.SizeDelta.Y);
            m_TallLineTxt.RectTransform.AnchoredPosition = at;
        }
        var state = _animator.GetCurrentStateInfo(0);
        m_TallLineTxt.Color = state.IsName("active") ? Color.FromHex(0x4CD964) : state.IsName("failed") ? Color.FromHex(0xFF4D6D) : Color.White;
        // once the train is off, the caption has said its part
        m_TallLineTxt.GameObject.SetActive(seen && !Rollercoaster.IsWon(Run));
    }

    /// <summary>Where the caption stands on the screen (pixels, top-left origin) while it shows, for the run's pop-ups to keep clear of.</summary>
    public static UiRect? CaptionOnScreen =>
        CaptionSlot.Value is { IsDestroyed: false } t && t.GameObject.ActiveInHierarchy ? t.RectTransform.ScreenRect : null;
    private static readonly GameLocal<Text?> CaptionSlot = new();

    /// <summary>
    /// The lowest edge of the HUD's top band in this caption's canvas units: the fever bar's bottom where it
    /// is, as the restart button may push it down, with a margin; the band's nominal depth without a HUD.
    /// </summary>
    private static float BandBottom(Canvas canvas)
    {
        var hud = InGameView.Instance;
        var bar = hud?.m_FeverBarView;
        if (bar == null || bar.IsDestroyed) return canvas.Size.Y - InGameView.TopBandDepth(hud?.Data ?? new HudTuning());
        var px = RectTransform.Of(bar.GameObject).ScreenRect;
        return (Canvas.ScreenSize.Y - px.YMax) / canvas.Scale - BandMargin;
    }

    /// <summary>Canvas units between the fever bar and the caption under it.</summary>
    public const float BandMargin = 24f;
}

using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.UI;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>
/// A hint over the run that asks for a tap: a pulsing caption, with or without a tapping hand. The run switches it
/// on and off; it never stands over an end screen: the end of the level hides it until the run is played
/// again.
/// </summary>
public abstract class RunHint<T> : SingletonMB<T> where T : RunHint<T>
{
    public static ref Color MessageColor => ref MessageColorSlot.Ref;
    public static ref Color Outline => ref OutlineSlot.Ref;
    public static ref Color Backing => ref BackingSlot.Ref;
    private static readonly GameLocal<Color> MessageColorSlot = new(() => Color.White), OutlineSlot = new(() => Color.FromHex(0x2B2F5A));
    private static readonly GameLocal<Color> BackingSlot = new(() => Color.FromHex(0x2B2F5A).WithAlpha(0.72f));

    /// <summary>
    /// Spots for the caption's centre (shares of the screen, y from the bottom), in order of preference: under
    /// the runner, then beside it low, then beside the stack ahead. It takes the first that keeps clear of both.
    /// </summary>
    public static readonly Vector2[] Spots =
    {
        new(0.5f, 0.2f), new(0.64f, 0.24f), new(0.36f, 0.24f), new(0.68f, 0.5f), new(0.32f, 0.5f), new(0.5f, 0.6f),
        // between the runner and what stands ahead, for when a wall fills the middle
        new(0.66f, 0.37f), new(0.34f, 0.37f), new(0.5f, 0.1f),
    };
    public static readonly Vector2 PanelSize = new(680, 160);
    /// <summary>Room kept between the caption and the characters, canvas units.</summary>
    public const float Clearance = 24;
    /// <summary>Room kept between the caption, at the top of its pulse, and the canvas's edges.</summary>
    public const float EdgeMargin = 16;
    /// <summary>How much the pulse swells the caption.</summary>
    public const float PulseScale = 1.08f;

    /// <summary>The spots this hint tries, in order (<see cref="Spots"/> unless it has its own).</summary>
    protected virtual IReadOnlyList<Vector2> Preferred => Spots;

    /// <summary>The caption's size, canvas units; a narrow canvas shrinks it to fit.</summary>
    protected virtual Vector2 Size => PanelSize;

    private RectTransform? _panel;
    /// <summary>The caption's text; built with the hint.</summary>
    protected Text Message = null!;
    private int _spot;

    // the run asks for the hint on every frame it holds, and a run can go on after its level ended
    private bool _runPlayed;
    private RunState? _run;

    /// <summary>Shows and hides itself as <paramref name="run"/> asks for its tap.</summary>
    public void Follow(RunState run)
    {
        if (IsDestroyed) return;
        if (_run != null) Listen(_run, false);
        _run = run;
        if (run != null) Listen(run, true);
    }

    /// <summary>Starts or stops following the event of the run that asks for this hint's tap.</summary>
    protected abstract void Listen(RunState run, bool on);

    /// <summary>Shows or hides the hint as its run asks; shown only while a run is being played.</summary>
    protected void Ask(bool active)
    {
        bool show = active && _runPlayed;
        if (IsDestroyed || GameObject.ActiveSelf == show) return;
        // each time it comes up it starts from the spot it likes best
        if (show) _spot = -1;
        GameObject.SetActive(show);
    }

    /// <summary>The hint is up.</summary>
    public static bool Showing => Instance is { IsDestroyed: false } ui && ui.GameObject.ActiveSelf;

    /// <summary>Builds the caption for <paramref name="key"/>, hidden; call from the wake-up of a hint that stays.</summary>
    /// <param name="finger">With the tapping hand under the caption.</param>
    /// <param name="translated">Follows the language by its key; false for a caption that sets its own text.</param>
    protected void Build(string key, bool finger, bool translated = true)
    {
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 15;
        // nothing here takes the pointer: the tap it asks for belongs to the game
        var back = UiBuild.Panel("Backing", Transform, Backing, 56).At(Preferred[0], Vector2.Zero, Size);
        _panel = back.RectTransform;
        back.RaycastTarget = false;
        var text = UiBuild.Label("Message", back.Transform, Localization.Translate(key), 90, MessageColor, TextAnchor.MiddleCenter, 7)
            .Filling(10);
        text.OutlineColor = Outline;
        text.AutoSize = true;
        Message = text;
        if (translated) InGameView.Translated(text, key);
        var pulse = back.GameObject.AddComponent<ScaleUIEffect>();
        (pulse.m_Duration, pulse.m_ScaleFactor, pulse.m_Delay) = (0.3f, PulseScale, 0.1f);
        if (finger)
        {
            var hand = UiBuild.Element("Finger", back.Transform).Place(new Vector2(0.5f, 0f), new Vector2(90, -150), new Vector2(150, 190));
            hand.GameObject.AddComponent<FingerHand>().RaycastTarget = false;
            hand.GameObject.AddComponent<Finger>();
        }
        GameObject.SetActive(false);

        GameManager.EventOnPlay += OnRun;
        GameManager.EventOnRetry += OnRun;
        GameManager.EventOnWin += OnEnd;
        GameManager.EventOnDefeat += OnDefeat;
        FSMManager.EventOnGamePhaseChanged += OnPhase;
    }

    protected override void OnDestroySpecific()
    {
        if (_run != null) Listen(_run, false);
        GameManager.EventOnPlay -= OnRun;
        GameManager.EventOnRetry -= OnRun;
        GameManager.EventOnWin -= OnEnd;
        GameManager.EventOnDefeat -= OnDefeat;
        FSMManager.EventOnGamePhaseChanged -= OnPhase;
    }

    // after the camera has moved for this frame
    protected override void LateUpdate()
    {
        if (_panel == null || !GameObject.ActiveSelf || _run?.Level == null) return;
        var canvas = _panel.Canvas;
        if (canvas == null) return;
        var keep = ScreenColumn.RunCharacters(canvas, _run);
        KeepClear(canvas, _run, keep);
        var size = Fitted(Size, canvas.Size);
        _panel.SizeDelta = size;
        var spots = Inside(Preferred, canvas.Size, size * PulseScale);
        _spot = ScreenColumn.PickSpot(spots, _spot, canvas.Size, size + new Vector2(2 * Clearance), keep);
        _panel.AnchorMin = _panel.AnchorMax = spots[_spot];
    }

    /// <summary>Adds what else the caption must not cover (the wall a lesson points at) to the run's characters.</summary>
    protected virtual void KeepClear(Canvas canvas, RunState run, List<UiRect> keep) { }

    /// <summary><paramref name="size"/>, shrunk to fit across a canvas of <paramref name="canvas"/> with its pulse and margins.</summary>
    public static Vector2 Fitted(Vector2 size, Vector2 canvas)
    {
        float room = (canvas.X - 2 * EdgeMargin) / PulseScale;
        return size.X <= room || room <= 0 ? size : size * (room / size.X);
    }

    /// <summary>
    /// The spots (shares of <paramref name="canvas"/>) moved in just far enough that a caption of
    /// <paramref name="size"/> centred there stays on the canvas with a margin.
    /// </summary>
    public static Vector2[] Inside(IReadOnlyList<Vector2> spots, Vector2 canvas, Vector2 size)
    {
        var r = new Vector2[spots.Count];
        var half = size / 2 + new Vector2(EdgeMargin);
        for (int i = 0; i < r.Length; i++)
        {
            var c = spots[i] * canvas;
            c.X = half.X * 2 >= canvas.X ? canvas.X / 2 : Math.Clamp(c.X, half.X, canvas.X - half.X);
            c.Y = half.Y * 2 >= canvas.Y ? canvas.Y / 2 : Math.Clamp(c.Y, half.Y, canvas.Y - half.Y);
            r[i] = canvas.X > 0 && canvas.Y > 0 ? c / canvas : spots[i];
        }
        return r;
    }

    // a revived run plays on in the failure phase: the retry opens the way again
    private void OnRun() => _runPlayed = true;

    private void OnEnd()
    {
        _runPlayed = false;
        GameObject.SetActive(false);
    }

    private void OnDefeat(bool alreadyLost) => OnEnd();

    private void OnPhase(GamePhase from, GamePhase to)
    {
        if (to != GamePhase.GAME) OnEnd();
    }
}

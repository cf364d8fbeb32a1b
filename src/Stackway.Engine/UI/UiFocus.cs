using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Engine.UI;

/// <summary>
/// The keyboard's and the controller's way through the interface. Tab and Shift+Tab step through the
/// buttons in reading order, the arrow keys (the D-pad and the stick, through <see cref="GameInput"/>)
/// to the nearest button that way; Space and Enter press the focused one, or, while no ring is up,
/// the screen's <see cref="Button.Primary"/> button. A button counts when it can be pressed now and a
/// click on its centre would reach it, so whatever covers a screen (a pop-up, a panel) takes the focus
/// with it. The ring shows from the first step and goes when the pointer is used.
/// <para>
/// It ticks in <see cref="FramePhase.Update"/> before the pointer's events (order -110). What it does
/// with a frame's keys is decided once, the first time anyone asks, so a tap reader earlier in the frame
/// (<see cref="TakesSubmit"/>) and the press itself agree even when the press hides its screen.
/// </para>
/// </summary>
public sealed class UiFocus : IFrameSystem
{
    public static UiFocus Instance => InstanceSlot.Value;
    private static readonly GameLocal<UiFocus> InstanceSlot = new(() => new());

    /// <summary>Set by the game: something drawn outside the interface has the keys (a full-screen ad).
    /// Keys are left alone while it holds and for the frame after, so the key that closed it does not press what was under it.</summary>
    public static Func<bool>? KeysElsewhere { get => KeysElsewhereSlot.Value; set => KeysElsewhereSlot.Value = value; }
    private static readonly GameLocal<Func<bool>?> KeysElsewhereSlot = new();

    /// <summary>The keys are the interface's this frame: not held elsewhere now, nor the frame before.</summary>
    public static bool KeysFree => KeysElsewhere?.Invoke() != true && !Instance._heldLast;

    public static Button? Focused => Instance._focused;
    /// <summary>The focus ring is drawn: the player is moving through the buttons with keys.</summary>
    public static bool RingShown => Instance._ring && Instance._focused != null;

    /// <summary>This frame's Space or Enter presses a button, so it is not a tap for the game.</summary>
    public static bool TakesSubmit => Instance.Decide().Press != null;

    public FramePhase Phase => FramePhase.Update;
    public int Order => -110;

    private Button? _focused;
    private bool _ring;
    private bool _heldLast;
    private int _decidedFrame = -1;
    private (Button? Press, Key Move) _decision;
    private Vector2 _lastPointer;

    private UiFocus() { }

    /// <summary>Puts the ring on <paramref name="b"/>.</summary>
    public static void Focus(Button? b)
    {
        Instance._focused = b;
        Instance._ring = b != null;
    }

    /// <summary>The buttons the keys can reach now, in Tab order: rows top to bottom, each left to right.</summary>
    public static List<Button> TabOrder() => Arrange(Candidates()).Select(c => c.Button).ToList();

    public void Tick()
    {
        var (press, move) = Decide();
        bool held = KeysElsewhere?.Invoke() == true;
        _heldLast = held;
        var pointer = GameInput.PointerPosition;
        if (GameInput.PointerPressed || Vector2.DistanceSquared(pointer, _lastPointer) > 4f) _ring = false;
        _lastPointer = pointer;
        if (_focused != null && !StillThere(_focused))
        {
            _focused = null;
            _ring = false;
        }
        if (move != Key.None) Step(move);
        press?.Press();
    }

    private (Button? Press, Key Move) Decide()
    {
        int frame = Time.FrameCount;
        if (_decidedFrame == frame) return _decision;
        _decidedFrame = frame;
        _decision = (null, Key.None);
        if (!KeysFree) return _decision;
        bool alt = GameInput.GetKey(Key.LeftAlt) || GameInput.GetKey(Key.RightAlt);
        bool ctrl = GameInput.GetKey(Key.LeftControl) || GameInput.GetKey(Key.RightControl);
        if (ctrl) return _decision;
        bool submit = GameInput.GetKeyDown(Key.Space) || (GameInput.GetKeyDown(Key.Enter) && !alt);
        var move = MoveKey();
        if (!submit && move == Key.None) return _decision;
        Button? press = null;
        if (submit)
        {
            // a submit is a hop while a level runs: its look-up reuses its lists
            var list = Candidates(SubmitScratch.Value);
            press = _ring && _focused != null && Holds(list, _focused) ? _focused : PrimaryOf(list);
            list.Clear();
        }
        return _decision = (press, move);
    }

    private static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };

    // asked every frame: nothing here may allocate
    private static readonly GameLocal<List<Target>> SubmitScratch = new(() => new List<Target>());
    private static readonly GameLocal<List<UiNode>> NodesScratch = new(() => new List<UiNode>());

    private static bool Holds(List<Target> list, Button b)
    {
        foreach (var t in list)
            if (t.Button == b) return true;
        return false;
    }

    private static Key MoveKey()
    {
        if (GameInput.GetKeyDown(Key.Tab))
            return GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift) ? Key.PageUp : Key.PageDown;
        foreach (var k in Arrows)
            if (GameInput.GetKeyDown(k)) return k;
        return Key.None;
    }

    // Tab is PageDown here, Shift+Tab PageUp: steps through the order; arrows go by place
    private void Step(Key move)
    {
        var list = Arrange(Candidates());
        if (list.Count == 0) return;
        int at = _focused == null ? -1 : list.FindIndex(c => c.Button == _focused);
        if (at < 0 || !_ring)
        {
            // the first step shows where the focus is before it moves it
            _focused = at >= 0 ? _focused : (PrimaryOf(list) ?? list[0].Button);
            _ring = true;
            return;
        }
        _focused = move switch
        {
            Key.PageDown => list[(at + 1) % list.Count].Button,
            Key.PageUp => list[(at - 1 + list.Count) % list.Count].Button,
            _ => Nearest(list, list[at], Direction(move))?.Button ?? _focused,
        };
        _ring = true;
    }

    private static Vector2 Direction(Key k) => k switch
    {
        Key.Up => new Vector2(0, -1),
        Key.Down => new Vector2(0, 1),
        Key.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>The closest button whose centre lies that way (within 45° of it), a sideways offset counting double.</summary>
    private static Target? Nearest(List<Target> list, Target from, Vector2 dir)
    {
        Target? best = null;
        float bestScore = float.MaxValue;
        var c = from.Rect.Center;
        foreach (var t in list)
        {
            if (t.Button == from.Button) continue;
            var d = t.Rect.Center - c;
            float along = Vector2.Dot(d, dir);
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 1f || side > along) continue;
            float score = along + 2 * side;
            if (score < bestScore) (best, bestScore) = (t, score);
        }
        return best;
    }

    private static Button? PrimaryOf(List<Target> list)
    {
        // the top-most screen's: the last one drawn
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Button.Primary) return list[i].Button;
        return null;
    }

    private readonly record struct Target(Button Button, UiRect Rect);

    /// <summary>The area the ring goes round: the button's focus frame, else the button.</summary>
    public static UiRect FrameOf(Button b) => RectTransform.Of(b.FocusFrame ?? b.GameObject).ScreenRect;

    // in draw order, so the last is the top-most
    private static List<Target> Candidates(List<Target>? into = null)
    {
        var found = into ?? new List<Target>();
        found.Clear();
        var screen = new UiRect(0, 0, Canvas.ScreenSize.X, Canvas.ScreenSize.Y);
        var nodes = NodesScratch.Value;
        UiLayout.WalkInto(nodes);
        foreach (var n in nodes)
        {
            if (!n.Interactable || !n.BlocksRaycasts || n.Alpha <= 0.01f) continue;
            var b = n.GameObject.GetComponent<Button>();
            if (b is not { Enabled: true, IsDestroyed: false, Focusable: true, Interactable: true }) continue;
            var rect = b.FocusFrame != null ? FrameOf(b) : n.Canvas.CanvasToScreen(n.Geometry.CanvasBounds);
            if (!screen.Contains(rect.Center) || !Reaches(b, rect.Center)) continue;
            found.Add(new Target(b, rect));
        }
        nodes.Clear();
        return found;
    }

    private static bool Reaches(Button b, Vector2 pixel)
    {
        for (var t = UiEventSystem.Raycast(pixel)?.Transform; t != null; t = t.Parent)
            if (t == b.Transform) return true;
        return false;
    }

    private static bool StillThere(Button b)
    {
        if (b.IsDestroyed || !b.IsInteractable()) return false;
        for (var t = b.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is CanvasGroup { Enabled: true, IsDestroyed: false } g && (g.Alpha <= 0.01f || !g.BlocksRaycasts)) return false;
        // covered by a pop-up: the ring must not show through it
        return Reaches(b, FrameOf(b).Center);
    }

    // rows top to bottom (a button whose centre is within half the row's first height joins it), each left to right
    private static List<Target> Arrange(List<Target> found)
    {
        var byY = found.OrderBy(t => t.Rect.Center.Y).ToList();
        var arranged = new List<Target>();
        int i = 0;
        while (i < byY.Count)
        {
            var first = byY[i];
            int j = i + 1;
            while (j < byY.Count && byY[j].Rect.Center.Y - first.Rect.Center.Y <= first.Rect.Height / 2) j++;
            arranged.AddRange(byY.GetRange(i, j - i).OrderBy(t => t.Rect.Center.X));
            i = j;
        }
        return arranged;
    }

    /// <summary>Draws the ring round the focused button: a dark band under a light one, so it reads on any colour.</summary>
    public static void PaintRing(IUiPainter painter)
    {
        if (!RingShown || Focused is not { } b || !StillThere(b)) return;
        var r = FrameOf(b);
        float scale = RectTransform.Of(b.GameObject).Canvas?.Scale ?? 1f;
        float gap = MathF.Max(4, 10 * scale), width = MathF.Max(4, 10 * scale);
        var outer = new UiRect(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        float radius = MathF.Min(MathF.Min(RadiusOf(b), float.MaxValue / 4) * scale + gap, MathF.Min(outer.Width, outer.Height) / 2);
        RoundedOutline(painter, outer, radius, width + 4, new Color(0.05f, 0.06f, 0.15f, 0.85f));
        RoundedOutline(painter, outer, radius, width, new Color(1f, 0.93f, 0.35f, 1f));
    }

    // the rounding of the button's own panel, or of the panel just under it when it has none (a round icon
    // button); round a caption with no panel at all like a pill
    private static float RadiusOf(Button b)
    {
        var target = b.FocusFrame ?? b.GameObject;
        if (target.GetComponent<Image>() is { } img) return img.CornerRadius;
        float r = -1;
        var children = target.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Image>() is { } c) r = MathF.Max(r, c.CornerRadius);
        return r >= 0 ? r : float.MaxValue;
    }

    private static void RoundedOutline(IUiPainter p, UiRect r, float radius, float width, Color color)
    {
        const int arcSteps = 8;
        // painted every frame the ring shows: the corner points live on the stack
        Span<Vector2> pts = stackalloc Vector2[4 * (arcSteps + 1)];
        // clockwise on screen from the top-left corner's arc
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            var c = k switch
            {
                0 => new Vector2(r.X + radius, r.Y + radius),
                1 => new Vector2(r.XMax - radius, r.Y + radius),
                2 => new Vector2(r.XMax - radius, r.YMax - radius),
                _ => new Vector2(r.X + radius, r.YMax - radius),
            };
            float from = (k + 2) % 4 * 90f;
            for (int i = 0; i <= arcSteps; i++)
            {
                float a = (from + 90f * i / arcSteps) * MathF.PI / 180f;
                pts[n++] = c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            p.DrawLine(a, b, width, color);
            p.FillCircle(b, width / 2, color);
        }
    }

    public void Reset()
    {
        _focused = null;
        _ring = false;
        _heldLast = false;
        _decidedFrame = -1;
        KeysElsewhere = null;
    }
}

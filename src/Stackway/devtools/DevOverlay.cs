/*
 * Measures frame times and shows them with live engine, level and memory figures in a panel built
 * once in code. Ensure makes the canvas and component, and Awake builds the widgets the other
 * methods write to, so nothing may refresh before it has run. Update feeds one sample a frame to
 * the graph while the panel is open, and on a slower timer Refresh rewrites the text lines from
 * static line builders that read the current renderer, physics world, run and memory check.
 * Buttons hand their work to the level-navigation, memory-check and cohort-menu code.
 */
using System.Globalization;
using System.Numerics;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>The last frame times as bars, with lines at 60 and 30 frames a second.</summary>
public sealed class FrameGraph : Graphic
{
    /// <summary>
    /// Capacity of the sample ring and also the number of bar slots across the graph; at 60 frames
    /// a second 90 samples cover 1.5 seconds.
    /// </summary>
    public const int Samples = 90;
    /// <summary>Milliseconds at the top of the graph.</summary>
    public float ScaleMs = 50f;
    public Color Bar = Color.FromHex(0x3DDC84), SlowBar = Color.FromHex(0xFF5B5B), Guide = new(1, 1, 1, 0.35f);

    private readonly float[] _ms = new float[Samples];
    /// <summary>
    /// _next is the slot the next sample goes into; _count grows to Samples and stays there, so the
    /// oldest sample sits _count slots behind _next, wrapping round.
    /// </summary>
    private int _next, _count;

    /// <summary>
    /// The graph only displays, so it opts out of pointer hits.
    /// </summary>
    public FrameGraph() => RaycastTarget = false;

    /// <summary>
    /// Once the ring is full, the write replaces the oldest sample, so adding never allocates or
    /// shifts.
    /// </summary>
    public void Add(float ms)
    {
        _ms[_next] = ms;
        _next = (_next + 1) % Samples;
        _count = Math.Min(Samples, _count + 1);
    }

    /// <summary>Mean and largest of the samples held.</summary>
    public (float Mean, float Max) Summary()
    {
        // With no samples yet the mean would divide by zero.
        if (_count == 0) return (0, 0);
        float sum = 0, max = 0;
        // Slots 0 to _count - 1 are the filled ones whether or not the ring has wrapped, and sum
        // and maximum don't depend on their order.
        for (int i = 0; i < _count; i++) { sum += _ms[i]; max = MathF.Max(max, _ms[i]); }
        return (sum / _count, max);
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var box = context.ToScreen(context.Rect);
        painter.FillRect(box, context.Apply(new Color(0, 0, 0, 0.35f)));
        float w = box.Width / Samples;
        for (int k = 0; k < _count; k++)
        {
            // Walks from oldest to newest, left to right. With 3 samples held and _next 3, k = 0
            // gives (3 - 3 + 0 + 90) % 90 = 0; with a full ring and _next 5 it gives 5, the
            // oldest. Adding Samples keeps the left side of % from going negative.
            int i = (_next - _count + k + Samples) % Samples;
            // At a ScaleMs of 50, a 25 ms frame fills half the height; anything slower than the
            // scale is cut off at the top edge.
            float h = MathF.Min(1f, _ms[i] / ScaleMs) * box.Height;
            // Screen y grows downward, so the top is raised by h to stand the bar on the bottom
            // edge. One pixel is left as a gap unless that would make the bar thinner than a
            // pixel.
            var bar = new UiRect(box.X + k * w, box.Y + box.Height - h, MathF.Max(1f, w - 1f), h);
            painter.FillRect(bar, context.Apply(_ms[i] > 1000f / 30f ? SlowBar : Bar));
        }
        foreach (float ms in new[] { 1000f / 60f, 1000f / 30f })
        {
            // With ScaleMs 50 the 16.7 ms line lies two thirds of the way down and the 33.3 ms
            // line one third. A ScaleMs under 33.3 would push the second line above the box.
            float y = box.Y + box.Height * (1 - ms / ScaleMs);
            painter.DrawLine(new Vector2(box.X, y), new Vector2(box.X + box.Width, y), 1f, context.Apply(Guide));
        }
    }
}

/// <summary>
/// The developer overlay (development builds; F1): frame time, what the renderer and physics did, where
/// the level stands, level buttons, the memory check, the configuration switches and the development
/// keys. It survives scene loads. Only its panel catches the pointer, so taps anywhere else reach the game.
/// </summary>
public sealed class DevOverlay : Component
{
    public const int SortOrder = 2000;
    public const float Width = 1040, Margin = 20, Line = 44, TextSize = 30;
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.16f, 0.82f), ButtonColor = Color.FromHex(0x4A90E2);

    /// <summary>Seconds between refreshes of the numbers (the graph takes every frame).</summary>
    public float RefreshSeconds = 0.25f;

    public static DevOverlay? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<DevOverlay?> InstanceSlot = new();

    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool Allowed = DeviceInfo.IsDevelopmentBuild;

    // built in Awake
    private GameObject _panel = null!;
    private RectTransform _panelRect = null!;
    private FrameGraph _graph = null!;
    private Text _frame = null!, _stats = null!, _level = null!, _memory = null!, _keys = null!;
    private ConfigPanel _switches = null!;
    /// <summary>
    /// Starts at the largest value so the first Update with the panel open refreshes at once
    /// instead of showing empty labels for a quarter second.
    /// </summary>
    private float _sinceRefresh = float.MaxValue;
    private bool _madeLevelView;

    public bool Open => _panel != null && _panel.ActiveSelf;

    /// <summary>Makes the overlay once per game, in development builds; later calls find it.</summary>
    public static DevOverlay? Ensure()
    {
        if (!Allowed) return null;
        // A destroyed overlay doesn't count as known, so a new one is made in its place.
        if (Instance is { IsDestroyed: false } known) return known;
        var canvas = UiBuild.Canvas("DevOverlay", SortOrder);
        SceneManager.DontDestroyOnLoad(canvas.GameObject);
        return Instance = canvas.GameObject.AddComponent<DevOverlay>();
    }

    protected override void Awake() => Build();

    protected override void Start()
    {
        // the level-navigation view goes at once, as it always does; it is made after the menu has shown
        if (_madeLevelView) return;
        _madeLevelView = true;
        // with the button that would open it: both go before the frame is drawn
        var open = UiBuild.Button("OpenLevelView", Transform, "Levels", ButtonColor, Color.White, null, TextSize);
        open.GameObject.AddComponent<FakeABTestButton>();
        var go = new GameObject("FakeABtestsView");
        // Kept inactive until openDebugButton is set, because the view's Awake reads that field to
        // destroy the button along with itself.
        go.SetActive(false);
        go.AddComponent<FakeABtestsView>().openDebugButton = open.GameObject;
        go.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this overlay, so a newer one registered meanwhile
        // isn't dropped.
        if (Instance == this) Instance = null;
    }

    public void Toggle()
    {
        _panel.SetActive(!_panel.ActiveSelf);
        // Forces a refresh on the next open frame, so reopening doesn't show old numbers.
        _sinceRefresh = float.MaxValue;
    }

    protected override void Update()
    {
        // Read before the Open test, or a closed panel could never be opened by its key.
        if (GameInput.GetKeyDown(DevKeyMap.Overlay)) Toggle();
        if (!Open) return;
        // Samples are taken only while open, so after reopening the graph still holds bars from
        // before it was closed until new ones replace them.
        _graph.Add(Time.RealDeltaTime * 1000f);
        _sinceRefresh += Time.RealDeltaTime;
        if (_sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0;
        Refresh();
    }

    private void Refresh()
    {
        var (mean, max) = _graph.Summary();
        // A mean of 20 ms reads as 50 fps; a zero mean prints 0 rather than dividing by it.
        _frame.Value = Invariant($"frame {mean:0.0} ms, slowest {max:0.0} ms ({(mean > 0 ? 1000 / mean : 0):0} fps)");
        _stats.Value = StatsLine();
        _level.Value = LevelLine();
        _memory.Value = MemoryLines();
    }

    internal static string StatsLine()
    {
        string draws = "draws - (headless)";
        if (GameScenes.Renderer is { } r)
        {
            var s = r.Stats;
            draws = Invariant($"draws {s.DrawCalls} 3D + {s.Rects + s.Circles + s.Lines + s.Textures + s.Texts} 2D, visible {s.ItemsDrawn}");
        }
        var physics = PhysicsWorld.Instance;
        return draws + Invariant($", bodies {physics?.BodyCount ?? 0}, awake {physics?.AwakeCount ?? 0}");
    }

    internal static string LevelLine()
    {
        var g = GameBehaviour.Instance;
        // Needs both a run and its built level; either one missing gives the short text.
        if (g?.Run is not { Level: { } built } run) return "no level";
        // The tier is the number of cut-offs the ball's value has reached: cut-offs 1, 2 and 3
        // with a value of 2 give tier 2.
        int tier = built.cutOffD.Count(d => d <= run.ballD);
        int level = Core.GameData.data.level;
        return Invariant($"level {level} (shown {level + 1}), seed {level * g.seedMult}, tier {tier}/{built.numTiers}, target {run.targetIdx}/{built.targets.Count}, tower {run.theChain.Count}");
    }

    internal static string MemoryLines()
    {
        // Tested first, so a check in progress hides the result of the one before.
        if (MemoryCheck.Running) return "memory check running...";
        if (MemoryCheck.Last is not { } m) return "memory: no check yet";
        return $"before: {m.Before}\nafter:  {m.After}\nfirst check after: {m.First.LiveObjects} objects, {m.First.ManagedBytes / (1024.0 * 1024.0):0.0} MB";
    }

    /// <summary>
    /// Taking a FormattableString postpones the formatting to here, so decimals get a point
    /// whatever the system's locale.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lays the panel out from top to bottom with y as a running cursor, so the order of the
    /// statements is the order on screen. Offsets are passed as -y because they hang from the top
    /// edge.
    /// </summary>
    private void Build()
    {
        var root = Transform;
        var panel = UiBuild.Panel("Panel", root, PanelColor, 24);
        _panel = panel.GameObject;
        _panelRect = panel.RectTransform;
        // the panel catches the pointer over it, nothing beyond it
        float y = Margin;
        // Places a label at the cursor and moves the cursor past it: one line at size 30 takes 36
        // units plus a gap of 6.
        Text Label(string name, float lines, float size = TextSize)
        {
            var t = UiBuild.Label(name, _panel.Transform, "", size, Color.White, TextAnchor.UpperLeft);
            t.At(new Vector2(0, 1), new Vector2(Margin, -y), new Vector2(Width - 2 * Margin, lines * size * 1.2f));
            t.WordWrap = false;
            y += lines * size * 1.2f + 6;
            return t;
        }

        var title = Label("Title", 1);
        title.Value = "Developer overlay (F1)";
        _graph = UiBuild.Element("FrameGraph", _panel.Transform).GameObject.AddComponent<FrameGraph>();
        _graph.At(new Vector2(0, 1), new Vector2(Margin, -y), new Vector2(Width - 2 * Margin, 110));
        y += 116;
        _frame = Label("Frame", 1);
        _stats = Label("Stats", 1);
        _level = Label("Level", 1);

        var debugView = UiBuild.Element("DebugView", _panel.Transform);
        debugView.Place(new Vector2(0, 1), new Vector2(0, -y), new Vector2(Width, 76));
        // A null Click marks the button whose handler needs the DebugView, which the loop below
        // adds and wires up.
        var buttons = new (string Caption, Action? Click)[]
        {
            ("< Level", () => FakeABtestsView.StepLevel(-1)),
            ("Level >", () => FakeABtestsView.StepLevel(1)),
            ("Memory check", () => MemoryCheck.Run()),
            ("Cohort menu", null),
        };
        // Four buttons share 1000 units, 250 each; the 5-unit inset on both sides leaves 240 per
        // button.
        float cell = (Width - 2 * Margin) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiBuild.Button(buttons[i].Caption, debugView.Transform, buttons[i].Caption, ButtonColor, Color.White, buttons[i].Click, TextSize);
            b.At(new Vector2(0, 1), new Vector2(Margin + i * cell + 5, 0), new Vector2(cell - 10, 72));
            b.GetComponent<Image>()!.CornerRadius = 18; // a built button has its fill
            if (buttons[i].Click == null)
            {
                var view = debugView.GameObject.AddComponent<DebugView>();
                // the menu sits below the overlay: make way for it
                b.OnClick.AddListener(() => { _panel.SetActive(false); view.OpenCohortDebugMenu(); });
            }
        }
        debugView.GameObject.GetComponent<DebugView>()!.ShowInstant(); // added with the cohort menu's button above
        y += 84;
        _memory = Label("Memory", 3, TextSize * 0.85f);

        var switchesTop = y;
        _switches = UiBuild.Element("Config", _panel.Transform).GameObject.AddComponent<ConfigPanel>();
        _switches.Width = Width - 2 * Margin;
        _switches.RowHeight = 56;
        _switches.FontSize = TextSize;
        _switches.Build();
        _switches.At(new Vector2(0.5f, 1), new Vector2(0, -switchesTop), new Vector2(_switches.Width, _switches.Height));
        _keys = UiBuild.Label("Keys", _panel.Transform, KeysText(), TextSize * 0.8f, Color.White, TextAnchor.UpperLeft);
        _keys.WordWrap = true;
        // Everything beneath the switches depends on their height, so this places the key list
        // under them and stretches the panel to fit. It reruns on each resize; switchesTop stays
        // fixed because nothing above it changes height.
        void Layout()
        {
            RectTransform.Of(_switches.GameObject).SizeDelta = new Vector2(_switches.Width, _switches.Height);
            float keysTop = switchesTop + _switches.Height + 10;
            float keysHeight = DevKeyMap.Help.Length * TextSize * 0.8f * 1.2f + 4;
            _keys.At(new Vector2(0, 1), new Vector2(Margin, -keysTop), new Vector2(Width - 2 * Margin, keysHeight));
            _panelRect.Place(new Vector2(0.5f, 1), new Vector2(0, -Margin), new Vector2(Width, keysTop + keysHeight + Margin));
        }
        _switches.Resized += Layout;
        // The switches were built before Layout was subscribed, so the first placement is made by
        // hand.
        Layout();
        // an outlined caption is drawn nine times; on the dark panel plain text reads as well
        foreach (var t in _panel.GetComponentsInChildren<Text>(includeInactive: true)) t.OutlineWidth = 0;
        // Repeated after a resize so that texts added by then lose their outline too.
        _switches.Resized += () => { foreach (var t in _panel.GetComponentsInChildren<Text>(includeInactive: true)) t.OutlineWidth = 0; };
        _panel.SetActive(false);
    }

    internal static string KeysText() => string.Join("\n", DevKeyMap.Help.Select(k => $"{k.Keys}: {k.Does}"));
}

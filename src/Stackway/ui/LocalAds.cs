/*
 * Plays short ad clips made of moving UI pieces instead of video files. The player component looks
 * a clip up by name, lets it build its pieces under a stage it owns inside the target, and then
 * hands it the elapsed seconds on every frame to pose them. Preparing and playing only set flags
 * that the player's update acts on, and stopping destroys the stage, so another showing builds a
 * new clip. The clip base class supplies the shared drawing helpers, and the clips loop by taking
 * remainders of a time that keeps growing. A clip must be built before it is animated.
 */
using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Level.Looks;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>
/// Plays one local video ad into <see cref="Target"/>. The clips are scripted animations of the game's own
/// characters (<see cref="LocalAdClips"/>), named by <see cref="url"/>; preparing builds the clip's
/// pieces, which takes until the next frame, and playing runs it on real time, looping.
/// </summary>
public sealed class LocalVideoPlayer : Component
{
    /// <summary>
    /// Read when the clip is built, in the Update after Prepare. A later change does nothing until
    /// Stop and Prepare are called again.
    /// </summary>
    public string? url;
    /// <summary>The picture the clip is drawn into.</summary>
    public RectTransform? Target;

    /// <summary>
    /// A request raised by Prepare and used up by the next Update. Stop clears it too, so a Stop
    /// before that Update means nothing gets built.
    /// </summary>
    private bool _preparing;
    private LocalAdClip? _clip;
    /// <summary>
    /// Parent of the clip's pieces, created here under Target and owned by this player: destroying
    /// it removes the whole picture and leaves Target in place.
    /// </summary>
    private RectTransform? _stage;
    /// <summary>
    /// Seconds played so far, handed to Animate. It grows only while the clip is both prepared and
    /// playing, and is not wrapped here.
    /// </summary>
    private float _time;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>
    /// Does nothing once a clip is prepared, so switching to another one takes Stop first, then the
    /// new url, then Prepare.
    /// </summary>
    public void Prepare()
    {
        if (!isPrepared) _preparing = true;
    }

    /// <summary>
    /// May be called straight after Prepare, before the pieces exist: Update holds the clock until
    /// isPrepared is true.
    /// </summary>
    public void Play() => isPlaying = true;

    /// <summary>
    /// Puts the player back to its starting state, including the clock, so the next clip begins at
    /// zero. With nothing prepared it has nothing to destroy and only resets the fields.
    /// </summary>
    public void Stop()
    {
        isPlaying = false;
        isPrepared = false;
        _preparing = false;
        _time = 0;
        _clip = null;
        // The stage hangs under Target, so it can already have been destroyed along with it; hence
        // the second check.
        if (_stage != null && !_stage.IsDestroyed) Destroy(_stage.GameObject);
        _stage = null;
    }

    /// <summary>
    /// Building and playing fall on different frames: the building branch returns early, so that
    /// frame's time is not counted and the clip opens at second zero.
    /// </summary>
    protected override void Update()
    {
        if (_preparing)
        {
            // Lowered before the lookup, so a failed build is logged once and not again on every
            // frame.
            _preparing = false;
            _clip = LocalAdClips.Create(url);
            if (_clip == null || Target == null)
            {
                Log.Warning($"No local ad named \"{url}\"; it stays unprepared.");
                return;
            }
            _stage = UiBuild.Element("Clip " + url, Target.Transform).Fill();
            _clip.Build(_stage);
            // Poses the pieces at once. Otherwise they would show for a frame as Build left them,
            // for example with the road stripes piled on one spot and the full tower standing.
            _clip.Animate(0);
            isPrepared = true;
            return;
        }
        if (!isPlaying || !isPrepared) return;
        // real time: an ad plays on while the game stands still behind it
        _time += Time.UnscaledDeltaTime;
        _clip!.Animate(_time); // prepared means built
    }

    /// <summary>
    /// The stage is a child of Target and not of this component's object, so it has to be hidden
    /// and shown by hand along with the player.
    /// </summary>
    protected override void OnDisable()
    {
        if (_stage != null && !_stage.IsDestroyed) _stage.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_stage != null && !_stage.IsDestroyed) _stage.GameObject.SetActive(true);
    }
}

/// <summary>One scripted clip: builds its pieces once, then poses them for any time since it started.</summary>
public abstract class LocalAdClip
{
    /// <summary>
    /// Called once per instance, on an empty stage. Pieces made later are drawn over earlier ones,
    /// so backgrounds come first and slogans last.
    /// </summary>
    public abstract void Build(RectTransform stage);
    /// <summary>
    /// Takes the seconds since the start, from zero up without limit; the clip itself must wrap
    /// them to loop.
    /// </summary>
    public abstract void Animate(float t);

    /// <summary>
    /// Pieces ignore taps, so the clip cannot take them from the controls. Callers that want a
    /// stretched piece pass zero sizes, then call Fill or SetAnchors on the result.
    /// </summary>
    protected static Image Box(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius = 0)
    {
        var img = UiBuild.Panel(name, parent, color, radius);
        img.RaycastTarget = false;
        img.RectTransform.Place(anchor, position, size);
        return img;
    }

    /// <summary>
    /// Translated once, while the clip is built; a language change shows at the next build. The
    /// text may shrink to half its size to fit, such as 76 down to 38.
    /// </summary>
    protected static Text Caption(Transform parent, string key, float size, Vector2 anchor, Vector2 position)
    {
        var t = UiBuild.Label("Slogan", parent, Localization.Translate(key), size, Color.White, TextAnchor.MiddleCenter, 7);
        t.RaycastTarget = false;
        t.RectTransform.Place(anchor, position, new Vector2(1000, 200));
        t.AutoSize = true;
        t.MinFontSize = size * 0.5f;
        return t;
    }

    /// <summary>A flat, blocky figure in a skin's colours, standing on its pivot (bottom centre).</summary>
    protected static RectTransform Figure(Transform parent, SkinLook look, float height)
    {
        // One unit is a tenth of the height: a figure 190 tall has units of 19, and its hair ends
        // at 9.8 units, about 186. The parts overlap slightly, legs into body and body into head,
        // so no gaps show.
        float u = height / 10f;
        var root = UiBuild.Element("Figure", parent);
        root.SizeDelta = new Vector2(4 * u * look.Width, height);
        root.Pivot = new Vector2(0.5f, 0f);
        var bottom = new Vector2(0.5f, 0f);
        // each part placed by its bottom edge, ten units up to the top of the hair
        Box("ShoeL", root.Transform, look.Shoes, bottom, new Vector2(-0.8f * u, 0), new Vector2(1.4f * u, 0.8f * u), 0.3f * u);
        Box("ShoeR", root.Transform, look.Shoes, bottom, new Vector2(0.8f * u, 0), new Vector2(1.4f * u, 0.8f * u), 0.3f * u);
        Box("Legs", root.Transform, look.Pants, bottom, new Vector2(0, 0.6f * u), new Vector2(2.6f * u * look.Width, 3f * u), 0.5f * u);
        Box("Body", root.Transform, look.Sleeveless ? look.Skin : look.Shirt, bottom, new Vector2(0, 3.3f * u), new Vector2(3.4f * u * look.Width, 3.2f * u), 0.9f * u);
        // For a sleeveless look the body above is in skin colour, and this narrower shirt goes
        // over it: 2.4 units on 3.4 leaves half a unit of bare arm on either side at normal width.
        if (look.Sleeveless)
            Box("Vest", root.Transform, look.Shirt, bottom, new Vector2(0, 3.3f * u), new Vector2(2.4f * u * look.Width, 3.2f * u), 0.6f * u);
        Box("Head", root.Transform, look.Skin, bottom, new Vector2(0, 6.4f * u), new Vector2(3f * u, 3f * u), 1.5f * u);
        if (look.Hair != look.Skin)
            Box("Hair", root.Transform, look.Hair, bottom, new Vector2(0, 8.6f * u), new Vector2(3.2f * u, 1.2f * u), 0.6f * u);
        Box("EyeL", root.Transform, Color.FromHex(0x1E1E24), bottom, new Vector2(-0.6f * u, 7.6f * u), new Vector2(0.45f * u, 0.6f * u), 0.22f * u);
        Box("EyeR", root.Transform, Color.FromHex(0x1E1E24), bottom, new Vector2(0.6f * u, 7.6f * u), new Vector2(0.45f * u, 0.6f * u), 0.22f * u);
        return root;
    }

    /// <summary>
    /// Wraps any index into the skin list, negative ones too, since the remainder keeps the sign in
    /// C#: with ten skins, -1 gives -1 + 10 = 9 and 23 gives 3. The list must not be empty.
    /// </summary>
    protected static SkinLook Skin(int i) => CharacterLooks.Skins[((i % CharacterLooks.Skins.Length) + CharacterLooks.Skins.Length) % CharacterLooks.Skins.Length];

    /// <summary>
    /// A scale factor that swings around 1 once per period, which must not be zero. Pulse(0.3, 1.2,
    /// 0.06) is a quarter of the way through, at its peak of 1.06.
    /// </summary>
    protected static float Pulse(float t, float period, float amount) => 1 + amount * MathF.Sin(t * MathF.PI * 2 / period);
}

/// <summary>The local video ads the game ships, by name.</summary>
public static class LocalAdClips
{
    public const string TowerRush = "tower_rush", SkinParade = "skin_parade", HotelLights = "hotel_lights";
    /// <summary>
    /// A new clip needs its constant, an entry here and a case in Create; nothing ties the three
    /// together.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { TowerRush, SkinParade, HotelLights };

    /// <summary>
    /// Returns a fresh clip on each call, because a clip keeps references to the pieces of one
    /// stage. The name must match exactly; null or an unknown name gives null, which the player
    /// reports.
    /// </summary>
    public static LocalAdClip? Create(string? name) => name switch
    {
        TowerRush => new TowerRushClip(),
        SkinParade => new SkinParadeClip(),
        HotelLights => new HotelLightsClip(),
        _ => null,
    };
}

/// <summary>A runner hops along a bright road and its tower grows, one character at a time.</summary>
internal sealed class TowerRushClip : LocalAdClip
{
    private const int MaxTower = 5;
    // tall enough to read at a glance on a phone; five of them still clear the slogan at the top of a hop
    private const float TowerFigure = 190, WaitingFigure = 180;
    /// <summary>
    /// Drives both the tower's count and its hop, which keeps the landings and the joins together.
    /// Five joins make a loop of 4.5 seconds.
    /// </summary>
    private const float JoinSeconds = 0.9f;
    private readonly List<RectTransform> _stripes = new();
    /// <summary>
    /// Ordered from the bottom up; Animate shows the first few, so the order decides who joins
    /// next.
    /// </summary>
    private readonly List<RectTransform> _tower = new();
    private readonly List<RectTransform> _waiting = new();
    // built in Build, before the first Animate
    private RectTransform _towerRoot = null!;
    private Text _slogan = null!;

    public override void Build(RectTransform stage)
    {
        var s = stage.Transform;
        Box("Sky", s, Color.FromHex(0x5AC8FA), Vector2.Zero, Vector2.Zero, Vector2.Zero).RectTransform.Fill();
        Box("Sun", s, Color.FromHex(0xFFE27A), new Vector2(0.86f, 0.6f), Vector2.Zero, new Vector2(220, 220), 110);
        Box("Hill", s, Color.FromHex(0x7FD17A), new Vector2(0.2f, 0.42f), Vector2.Zero, new Vector2(900, 500), 250);
        Box("Hill", s, Color.FromHex(0x6BC46A), new Vector2(0.85f, 0.4f), Vector2.Zero, new Vector2(800, 420), 210);
        var road = Box("Road", s, Color.FromBytes(204, 204, 204), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        road.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.36f));
        road.RectTransform.SizeDelta = Vector2.Zero;
        Box("Kerb", s, Color.FromBytes(248, 193, 76), new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(4000, 26));
        // Eight stripes at the 300 spacing used in Animate fill its 2400 cycle exactly. Change one
        // of these numbers and the road shows a gap or an overlap.
        for (int i = 0; i < 8; i++)
            _stripes.Add(Box("Stripe", s, Color.White, new Vector2(0f, 0.18f), Vector2.Zero, new Vector2(150, 26), 13).RectTransform);
        for (int i = 0; i < 3; i++)
        {
            var stack = UiBuild.Element("Waiting", s);
            stack.Pivot = new Vector2(0.5f, 0f);
            for (int k = 0; k < 2; k++) Figure(stack.Transform, Skin(5 + i * 3 + k), WaitingFigure).AnchoredPosition = new Vector2(0, k * (WaitingFigure - 5) - 70);
            _waiting.Add(stack);
        }
        _towerRoot = UiBuild.Element("Tower", s);
        _towerRoot.Place(new Vector2(0.3f, 0.2f), Vector2.Zero, new Vector2(200, 200));
        _towerRoot.Pivot = new Vector2(0.5f, 0f);
        for (int i = 0; i < MaxTower; i++)
        {
            var f = Figure(_towerRoot.Transform, Skin(i), TowerFigure);
            // Steps of 185 put the next figure's shoes just onto the hair of the one below, which
            // ends at about 186.
            f.AnchoredPosition = new Vector2(0, i * (TowerFigure - 5) - 100);
            _tower.Add(f);
        }
        Box("Title", s, new Color(0, 0, 0, 0.25f), new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(760, 150), 75);
        UiBuild.Label("Name", s, "STACKWAY", 110, Color.White, TextAnchor.MiddleCenter, 8).At(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(900, 160));
        _slogan = Caption(s, "AD_TOWER_ID", 76, new Vector2(0.5f, 0.74f), Vector2.Zero);
    }

    public override void Animate(float t)
    {
        for (int i = 0; i < _stripes.Count; i++)
        {
            // Moves left at 900 a second and wraps from -300 back towards 2100. The added 2400
            // lifts negative remainders: stripe 0 at one second gives -900, then 1500, and lands
            // at 1200.
            float x = ((i * 300 - t * 900) % 2400 + 2400) % 2400 - 300;
            _stripes[i].AnchoredPosition = new Vector2(x, 0);
        }
        // At 2 seconds, 2 / 0.9 is 2 whole joins, so three characters show. After the fifth the
        // count drops back to one.
        int count = 1 + (int)(t / JoinSeconds) % MaxTower;
        for (int i = 0; i < _tower.Count; i++) _tower[i].GameObject.SetActive(i < count);
        float phase = t / JoinSeconds % 1f;
        // a hop per join: up and down once, landing as the next character joins
        _towerRoot.AnchoredPosition = new Vector2(0, 110 * MathF.Sin(MathF.PI * phase));
        for (int i = 0; i < _waiting.Count; i++)
        {
            // The same 900 a second as the stripes, so the waiting stacks seem to stand on the
            // road. Three stacks 800 apart fill the 2400 cycle, running from 1400 down to -1000.
            float x = 1400 - ((t * 900 + i * 800) % 2400);
            _waiting[i].Place(new Vector2(0f, 0.2f), new Vector2(x, 0), new Vector2(WaitingFigure, 2 * WaitingFigure));
        }
        _slogan.RectTransform.LocalScale = new Vector2(Pulse(t, 1.2f, 0.06f));
    }
}

/// <summary>Characters in every skin march past; the one in the spotlight changes every second.</summary>
internal sealed class SkinParadeClip : LocalAdClip
{
    private const float SpotSeconds = 1f;
    private readonly List<RectTransform> _marchers = new();
    private readonly List<RectTransform> _stars = new();
    // built in Build, before the first Animate
    private RectTransform _spotHolder = null!;
    private RectTransform _spot = null!;
    /// <summary>
    /// Skin now in the spotlight; -1 matches none, so the first Animate creates the figure.
    /// </summary>
    private int _spotSkin = -1;
    private Text _slogan = null!;
    // the shop's pictures of the skins where the window can take them; flat figures otherwise
    private Sprite[] _pictures = Array.Empty<Sprite>();

    public override void Build(RectTransform stage)
    {
        var s = stage.Transform;
        // Matched to skins by index in Animate. An index past the end or a null entry falls back
        // to the flat figure.
        _pictures = Level.Looks.SkinIcons.For(LevelTemplates.Shared.ballPrefabs);
        Box("Back", s, Color.FromHex(0xFF6FB5), Vector2.Zero, Vector2.Zero, Vector2.Zero).RectTransform.Fill();
        var glow = Box("Glow", s, Color.FromHex(0xFFD23F), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 760), 380);
        glow.Color = glow.Color with { A = 0.55f };
        for (int i = 0; i < 10; i++)
            _stars.Add(Box("Sparkle", s, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28), 6).RectTransform);
        Box("Podium", s, Color.FromHex(0x2B2F5A), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(560, 140), 40);
        Box("PodiumTop", s, Color.FromHex(0x3D7BF7), new Vector2(0.5f, 0.3f), new Vector2(0, 60), new Vector2(560, 40), 20);
        // The spotlight figure is replaced again and again; this fixed parent keeps each new one
        // behind the floor, marchers and slogan, which are made later.
        _spotHolder = UiBuild.Element("Spot", s);
        _spotHolder.Place(new Vector2(0.5f, 0.3f), new Vector2(0, 80), new Vector2(10, 10));
        var floor = Box("Floor", s, Color.FromHex(0x8E5CD9), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        floor.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.16f));
        floor.RectTransform.SizeDelta = Vector2.Zero;
        for (int i = 0; i < 7; i++)
        {
            var f = Figure(s, Skin(i * 3 + 1), 190);
            _marchers.Add(f);
        }
        _slogan = Caption(s, "AD_SKINS_ID", 80, new Vector2(0.5f, 0.86f), Vector2.Zero);
    }

    public override void Animate(float t)
    {
        int skin = (int)(t / SpotSeconds) % CharacterLooks.Skins.Length;
        // Swaps the figure only when the skin changes, so its pieces are not destroyed and rebuilt
        // on every frame.
        if (skin != _spotSkin)
        {
            _spotSkin = skin;
            if (_spot != null) GameObject.Destroy(_spot.GameObject);
            _spot = skin < _pictures.Length && _pictures[skin] != null ? Picture(_pictures[skin]) : Figure(_spotHolder.Transform, Skin(skin), 520);
        }
        // Position within the current second. The scale below peaks at about 1.41 when this is
        // 0.13 and is back to exactly 1 at 0.2.
        float pop = t / SpotSeconds % 1f;
        // pops in over a fifth of its second, with a little overshoot
        float k = pop < 0.2f ? MathF.Sin(pop / 0.2f * MathF.PI * 0.75f) / MathF.Sin(MathF.PI * 0.75f) : 1f;
        // The curve starts at zero; the floor of 0.05 keeps the scale above that on the first
        // frame of a pop.
        _spot.LocalScale = new Vector2(Math.Max(0.05f, k));
        for (int i = 0; i < _marchers.Count; i++)
        {
            // Seven marchers 330 apart fill the 2310 cycle, so spacing stays even when one wraps
            // from 1155 to -1155. Marcher 0 is at -855 after one second.
            float x = ((t * 300 + i * 330) % 2310) - 1155;
            // The absolute value turns the wave into hops that never dip below the floor, and
            // adding i keeps the marchers out of step.
            float bob = 18 * MathF.Abs(MathF.Sin(t * 7 + i));
            _marchers[i].Place(new Vector2(0.5f, 0.06f), new Vector2(x, bob), _marchers[i].SizeDelta);
            _marchers[i].Pivot = new Vector2(0.5f, 0f);
        }
        for (int i = 0; i < _stars.Count; i++)
        {
            // Spreads the sparkles evenly round a slowly turning ring, 36 degrees apart for ten.
            // Its radius breathes between 360 and 440, and its centre is raised by 40 to match the
            // glow.
            float a = t * 0.8f + i * MathF.PI * 2 / _stars.Count;
            float r = 400 + 40 * MathF.Sin(t * 3 + i);
            _stars[i].AnchoredPosition = new Vector2(MathF.Cos(a) * r, 40 + MathF.Sin(a) * r);
            _stars[i].Rotation = t * 180 + i * 20;
        }
        _slogan.RectTransform.LocalScale = new Vector2(Pulse(t, 1f, 0.05f));
    }

    /// <summary>
    /// Needs the holder from Build. The result becomes the spotlight figure, which Animate destroys
    /// at the next change of skin.
    /// </summary>
    private RectTransform Picture(Sprite sprite)
    {
        var img = Box("Picture", _spotHolder.Transform, Color.White, new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(620, 620));
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img.RectTransform;
    }
}

/// <summary>Night falls on the hotel; each character that walks in lights up a window.</summary>
internal sealed class HotelLightsClip : LocalAdClip
{
    private const int Columns = 4, Rows = 5;
    /// <summary>
    /// Time between two windows lighting up, and also between two guests reaching the door.
    /// </summary>
    private const float GuestSeconds = 0.45f;
    /// <summary>
    /// Filled row by row from the top left, which is the order they light up in.
    /// </summary>
    private readonly List<Image> _windows = new();
    private readonly List<RectTransform> _guests = new();
    // built in Build, before the first Animate
    private Text _slogan = null!;
    private Image _sign = null!;

    public override void Build(RectTransform stage)
    {
        var s = stage.Transform;
        Box("Night", s, Color.FromHex(0x1F3B73), Vector2.Zero, Vector2.Zero, Vector2.Zero).RectTransform.Fill();
        Box("Moon", s, Color.FromHex(0xF3E9D2), new Vector2(0.82f, 0.82f), Vector2.Zero, new Vector2(180, 180), 90);
        // A fixed formula scatters the stars, so the sky is the same in each showing. Heights stay
        // from 0.7 to below 0.98 of the stage; star 3 sits at about 0.46 across and 0.73 up.
        for (int i = 0; i < 14; i++)
            Box("Star", s, Color.White with { A = 0.8f }, new Vector2((i * 0.137f + 0.05f) % 1f, 0.7f + (i * 0.29f % 0.28f)), Vector2.Zero, new Vector2(12, 12), 6);
        var ground = Box("Ground", s, Color.FromHex(0x3BB273), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        ground.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.2f));
        ground.RectTransform.SizeDelta = Vector2.Zero;
        var hotel = UiBuild.Element("Hotel", s).Place(new Vector2(0.5f, 0.2f), new Vector2(0, 192), new Vector2(700, 960));
        Box("Roof", hotel.Transform, Color.FromHex(0xB23A48), new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(760, 70), 24);
        Box("Walls", hotel.Transform, Color.FromBytes(248, 193, 76), Vector2.Zero, Vector2.Zero, Vector2.Zero, 28).RectTransform.Fill();
        _sign = Box("Sign", hotel.Transform, Color.FromHex(0xE84545), new Vector2(0.5f, 1f), new Vector2(0, 130), new Vector2(420, 110), 30);
        UiBuild.Label("Caption", _sign.Transform, "HOTEL", 76, Color.White, TextAnchor.MiddleCenter, 5).Filling();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                _windows.Add(Box("Window", hotel.Transform, Color.FromHex(0x2B2F5A), new Vector2(0.5f, 1f),
                    new Vector2(-255 + c * 170, -100 - r * 140), new Vector2(110, 95), 18));
        Box("Door", hotel.Transform, Color.FromHex(0x5A3A22), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(170, 190), 30);
        for (int i = 0; i < 4; i++) _guests.Add(Figure(s, Skin(i * 5 + 2), 150));
        _slogan = Caption(s, "AD_HOTEL_ID", 76, new Vector2(0.5f, 0.1f), Vector2.Zero);
    }

    public override void Animate(float t)
    {
        // One more window per step: at 5 seconds, 5 / 0.45 gives 11 lit. The four extra steps hold
        // all twenty lit for 1.8 seconds before the hotel goes dark and starts over.
        int lit = (int)(t / GuestSeconds) % (_windows.Count + 4);
        for (int i = 0; i < _windows.Count; i++)
            _windows[i].Color = i < lit ? Color.FromHex(0xFFE27A) : Color.FromHex(0x2B2F5A);
        // A guest's walk takes four steps, 1.8 seconds, and the guests start a quarter apart, so
        // one arrives just as the lit count moves on. Guest 1 at 0.9 seconds is at 0.5 + 0.25 =
        // 0.75 of the way, x = -155.
        for (int i = 0; i < _guests.Count; i++)
        {
            // from the left edge to the door, then in
            float p = (t / (GuestSeconds * _guests.Count) + i / (float)_guests.Count) % 1f;
            float x = -620 + 620 * p;
            _guests[i].Place(new Vector2(0.5f, 0.2f), new Vector2(x, 8 * MathF.Abs(MathF.Sin(t * 9 + i))), _guests[i].SizeDelta);
            // Set after Place, so the figure stands on its feet at the ground line whatever pivot
            // Place leaves.
            _guests[i].Pivot = new Vector2(0.5f, 0f);
            // Hidden for the last twentieth of the walk, from x = -31, already in front of the
            // door, so the jump back to the left edge is not seen.
            _guests[i].GameObject.SetActive(p < 0.95f);
        }
        // Blinks between two reds, changing every half second.
        _sign.Color = (int)(t * 2) % 2 == 0 ? Color.FromHex(0xE84545) : Color.FromHex(0xFF6F6F);
        _slogan.RectTransform.LocalScale = new Vector2(Pulse(t, 1.4f, 0.05f));
    }
}

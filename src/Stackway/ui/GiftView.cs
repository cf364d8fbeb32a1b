using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Services;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>
/// The gift found in a won level: the closed box, whose content is drawn when the scene starts but kept
/// out of sight. Opening it takes a rewarded video; the content then pops out of the box to stand beside
/// it, and a word says what it was. The player may also lose it. Either way "main" comes next (or the
/// hotel first, when it is due).
/// </summary>
public sealed class GiftView : Component
{
    public const int RABBIT_HUMAN_INDEX = -2;
    public const int BIGGUY_HUMAN_INDEX = -1;
    public const string OpenTrigger = "GiftOpens";
    public const string JumpBool = "isJumping_Up";
    /// <summary>Seconds from the content's landing to the continue button.</summary>
    public const float ContinueDelay = 0.5f;

    // built in Awake
    public Button openButton = null!;
    public GameObject openButtonRVLoading = null!;
    public Button loseItButton = null!;
    /// <summary>The decline says what is left behind.</summary>
    public const string DeclineKey = "LEAVE_GIFT_ID";
    public Button continueButton = null!;
    // the stage, handed over by the scene's builder
    public Animator? giftBox;
    public GameObject? Bunny, BigGuy, Coin;
    public Text giftDescription = null!;
    public int _gift;
    /// <summary>The end screens' looks, which the buttons share; the scene hands them over before the wake-up.</summary>
    public EndScreenData Looks { get; set; } = new();
    /// <summary>Every scene change goes through it; the scene hands it over before the wake-up.</summary>
    public SceneLoader Loader { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>The hotel's store, which a win may pass through on the way on; none while the hotel is off.</summary>
    public IHotelDoor? Hotel { get; set; }

    private GameObject _openRoot = null!, _continueRoot = null!;
    private bool _opened, _revealed;

    protected override void Awake()
    {
        Build();
        _openRoot.SetActive(true);
        openButtonRVLoading.SetActive(false);
        loseItButton.GameObject.SetActive(true);
        _continueRoot.SetActive(false);
        Orbisk.ReportRewardedVideoButtonShown("rv_gift");
        giftDescription.GameObject.SetActive(false);
        _gift = Configs.Gift.GetRandomGift();

        var ads = Configs.Ads;
        openButton.OnClick.AddListener(() => OrbiskRVButtonHelper.OnRVButtonClicked("rv_gift", openButton, openButtonRVLoading,
            _OpenBtnClicked_RVCallBack, ads.rv_gift_alwaysReplaceWithFS, ads.rv_gift_canDowngradeToFS, "fs_rv_gift", "fs_downgrade_gift"));
        loseItButton.OnClick.AddListener(OnContinueButton);
        continueButton.OnClick.AddListener(OnContinueButton);
        // a surprise until the lid is off: nothing of the content shows yet
        Bunny?.SetActive(false);
        BigGuy?.SetActive(false);
        Coin?.SetActive(false);
    }

    /// <summary>The display of the drawn content.</summary>
    private GameObject? Content => _gift switch
    {
        RABBIT_HUMAN_INDEX => Bunny,
        BIGGUY_HUMAN_INDEX => BigGuy,
        _ => Coin,
    };

    /// <summary>What the gift held, in a word: the character that joins the tower, or the coins.</summary>
    public static string DescriptionOf(int gift) => gift switch
    {
        RABBIT_HUMAN_INDEX => EndUi.T("GIFT_BUNNY_ID"),
        BIGGUY_HUMAN_INDEX => EndUi.T("GIFT_BIGGUY_ID"),
        _ => "+" + gift.ToString(CultureInfo.InvariantCulture),
    };

    protected override void Update()
    {
        if (!_opened || _revealed) return;
        var box = giftBox?.GetComponent<GiftBox>();
        // out as the lid flies off
        if (box != null && !box.Opened) return;
        _revealed = true;
        var content = Content;
        if (content == null) return;
        var reveal = content.GetComponent<GiftReveal>();
        if (reveal != null) reveal.Play(OnLanded);
        else
        {
            content.SetActive(true);
            OnLanded();
        }
    }

    private void OnLanded()
    {
        if (IsDestroyed) return;
        if (_gift == RABBIT_HUMAN_INDEX || _gift == BIGGUY_HUMAN_INDEX) Content?.GetComponent<Animator>()?.SetBool(JumpBool, true);
        giftDescription.Value = DescriptionOf(_gift);
        // a number stands big; a sentence gets a smaller size and may take two lines
        giftDescription.FontSize = _gift > 0 ? 130 : 88;
        giftDescription.GameObject.SetActive(true);
        var rt = giftDescription.RectTransform;
        rt.LocalScale = Vector2.Zero;
        EndUi.ScaleIn(rt, 0.35f);
        // a beat to read what came out before the way on shows
        Tween.DelayedCall(ContinueDelay, () =>
        {
            if (!IsDestroyed) _continueRoot.SetActive(true);
        }, ignoreTimeScale: true).SetTarget(this);
    }

    public void _OpenBtnClicked_RVCallBack(bool complete)
    {
        // the scene may have gone while the video played
        if (!complete || IsDestroyed) return;
        _openRoot.SetActive(false);
        openButtonRVLoading.SetActive(false);
        loseItButton.GameObject.SetActive(false);
        giftBox?.SetTrigger(OpenTrigger);
        _opened = true;

        Progress.TakeGift(_gift, character: _gift == RABBIT_HUMAN_INDEX || _gift == BIGGUY_HUMAN_INDEX);
    }

    /// <summary>Both the lose and the continue button: the next level, or the hotel first when it is due.</summary>
    public void OnContinueButton()
    {
        // a gift always follows a win, and the win's way on may pass through the hotel
        if (GameManager.HotelCondition(Hotel, true)) GameManager.GoToHotel(Hotel, Loader);
        else Loader?.LoadScene(SceneNames.Main, false);
    }

    /// <summary>Writes the player record to "tower.dat" in the data folder.</summary>
    public void saveData() => Progress.Save(SavePoint.GiftTaken);

    private void Build()
    {
        var d = Looks;
        var canvasGo = new GameObject("GiftCanvas", Transform);
        canvasGo.AddComponent<Canvas>().SortOrder = EndUi.SortOrder;
        RectTransform.Of(canvasGo);
        var root = canvasGo.Transform;
        var title = UiBuild.Label("Title", root, EndUi.T("GIFT_TITLE_ID"), 110, Color.White, TextAnchor.MiddleCenter, 9)
            .At(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(1040, 200));
        // one line, smaller where the language runs long, so the word of what came out fits under it
        title.AutoSize = true;
        title.WordWrap = false;

        // between the title and the stage, where the box and what came out of it stand under it
        giftDescription = UiBuild.Label("GiftDescription", root, "", 130, d.Yellow, TextAnchor.MiddleCenter, 9)
            .At(new Vector2(0.5f, 0.725f), Vector2.Zero, new Vector2(1000, 230));
        giftDescription.AutoSize = true;

        var bottom = new Vector2(0.5f, 0);
        openButton = EndUi.Big("OpenButton", root, EndUi.T("OPEN_ID"), d.Green, bottom, new Vector2(0, 520), new Vector2(640, 180), null, 80);
        openButton.Primary = true;
        EndUi.VideoBadge(openButton);
        openButtonRVLoading = EndUi.Spinner(openButton);
        _openRoot = EndUi.RootOf(openButton);

        loseItButton = EndUi.Decline("LoseItButton", root, EndUi.T(DeclineKey), bottom, new Vector2(0, 330), new Vector2(560, 110));

        continueButton = EndUi.Big("ContinueButton", root, EndUi.T("CONTINUE_ID"), d.Green, bottom, new Vector2(0, 420), new Vector2(640, 180), null, 76);
        continueButton.Primary = true;
        _continueRoot = EndUi.RootOf(continueButton);
    }
}

/// <summary>The gift box: a wobble while closed; on "GiftOpens" the lid pops up, spins and flies off, with confetti.</summary>
public sealed class GiftBox : Component
{
    public const string IdleState = "Idle";
    public const string OpenState = "Open";

    public Transform? lid, body;
    public Effects.ParticleEffect? confetti;
    public GiftSceneData Data = new();

    private Animator? _animator;
    private bool _opened;
    private float _openedFor;
    private Vector3 _lidStart;

    /// <summary>The lid has started off.</summary>
    public bool Opened => _opened;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (lid != null) _lidStart = lid.LocalPosition;
    }

    protected override void Update()
    {
        var d = Data;
        float t = (float)Time.GameTime;
        if (!_opened && _animator != null && _animator.GetCurrentStateInfo(0).IsName(OpenState))
        {
            _opened = true;
            confetti?.Play();
        }
        if (!_opened)
        {
            // a squash and a tilt on the beat, as if something inside wants out
            float beat = MathF.Sin(t * d.WobbleRate * MathF.Tau);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, beat * d.WobbleDegrees * MathF.PI / 180);
            float squash = 1 + 0.04f * MathF.Abs(beat);
            Transform.LocalScale = new Vector3(squash, 2 - squash, squash);
            return;
        }
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        _openedFor += Time.DeltaTime;
        // from the middle to its side, out of the way of what it held
        float k = d.BoxSlideSeconds > 0 ? Math.Min(1, _openedFor / d.BoxSlideSeconds) : 1;
        Transform.Position = Vector3.Lerp(d.ClosedBoxPosition, d.BoxPosition, 1 - (1 - k) * (1 - k));
        if (lid == null) return;
        float u = Math.Min(1, _openedFor / d.LidSeconds);
        // up fast, drifting back and to the side, turning over
        lid.LocalPosition = _lidStart + new Vector3(0.5f * u, d.LidFlight * (2 * u - u * u), 0.4f * u);
        lid.LocalRotation = Quaternion.CreateFromYawPitchRoll(u * 2f, u * 3f, u * 1.5f);
        if (u >= 1) lid.GameObject.SetActive(false);
    }
}

/// <summary>
/// Brings a display out of the opened box: from the box's mouth, small, in an arc to its place beside the
/// box at full size. Moves and scales the holder only; the hop and the coins' turn work below it.
/// </summary>
public sealed class GiftReveal : Component
{
    public Vector3 from, to;
    public float seconds = 0.55f, arc = 0.35f, startScale = 0.25f;

    private float _t = -1f;
    private Action? _landed;

    public void Play(Action landed)
    {
        _landed = landed;
        _t = 0f;
        GameObject.SetActive(true);
        Apply(0f);
    }

    protected override void Update()
    {
        if (_t < 0f || _landed == null && _t >= seconds) return;
        _t += Time.DeltaTime;
        float u = Math.Min(1f, _t / Math.Max(1e-3f, seconds));
        Apply(u);
        if (u < 1f) return;
        var landed = _landed;
        _landed = null;
        landed?.Invoke();
    }

    private void Apply(float u)
    {
        float ease = 1f - (1f - u) * (1f - u);
        Transform.Position = Vector3.Lerp(from, to, ease) + new Vector3(0, arc * 4f * u * (1f - u), 0);
        Transform.LocalScale = new Vector3(startScale + (1f - startScale) * ease);
    }
}

/// <summary>A character on show: it hops in place while its state machine's "isJumping_Up" is on.</summary>
public sealed class GiftHop : Component
{
    public const string StandState = "Stand";
    public const string HopState = "Hop";

    public Transform? figure;
    public Animator? body;
    public GiftSceneData Data = new();

    private Animator? _animator;
    private float _phase;
    private bool _wasUp;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (figure == null || _animator == null) return;
        bool hopping = _animator.GetCurrentStateInfo(0).IsName(HopState);
        if (!hopping)
        {
            figure.LocalPosition = Vector3.Zero;
            return;
        }
        _phase = (_phase + Time.DeltaTime / Data.HopSeconds) % 1f;
        float h = 4 * _phase * (1 - _phase);
        figure.LocalPosition = new Vector3(0, Data.HopHeight * h, 0);
        bool up = _phase < 0.5f;
        if (up && !_wasUp) body?.SetTrigger("jump");
        if (!up && _wasUp) body?.SetTrigger("idle");
        _wasUp = up;
    }
}

/// <summary>Turns the coin pile slowly so it glints.</summary>
public sealed class Spinner3D : Component
{
    public float DegreesPerSecond = 40;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.GameTime * DegreesPerSecond * MathF.PI / 180);
}

using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.Tweens;
using Time = Stackway.Engine.Timing.Time;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

namespace Stackway.Hotel;

/// <summary>Looks and places of the hotel view (canvas units, 1080 × 1920, y up).</summary>
public sealed class HotelCanvasData
{
    public int SortOrder = 20;
    /// <summary>The coin counter in the top-right corner and the way back in the top-left, both from their corner.</summary>
    public Vector2 CoinsPlace = new(-40, -60), CoinsSize = new(380, 120);
    public Vector2 ExitPlace = new(40, -60);
    public float ExitSize = 140;
    public float CoinsTextSize = 72;
    /// <summary>Seconds of the pop-up's fades.</summary>
    public float PopupFadeSeconds = 1f;
    public Vector2 CardSize = new(920, 1140);
    public Vector2 ButtonSize = new(700, 170);
    public float ResultSize = 86, TitleSize = 80, ButtonDepth = 16;
    public Color Dim = new(0.1f, 0.11f, 0.25f, 0.6f);
    public Color Card = Color.FromHex(0xFFF8EC), Navy = Color.FromHex(0x2B2F5A), Title = Color.FromHex(0xC0463E);
    public Color Green = Color.FromHex(0x3DDC84), Orange = Color.FromHex(0xFF8A3D), Blue = Color.FromHex(0x4A90E2);
    public Color CoinsBack = new(0.1f, 0.11f, 0.25f, 0.55f), Text = Color.White;
    /// <summary>The note that says when the next reward comes: its centre above the bottom edge, on the pavement
    /// over the bag; its size fits the longest translation at the text size.</summary>
    public Vector2 NotePlace = new(0, 620), NoteSize = new(860, 150);
    public float NoteTextSize = 52, NoteDepth = 10;
    public Color NoteEdge = Color.FromHex(0x1A1D3D);
    /// <summary>Seconds of the note's fade in, of its stay, and of its fade out.</summary>
    public float NoteInSeconds = 0.2f, NoteStaySeconds = 2.5f, NoteOutSeconds = 0.4f;
    /// <summary>The first visit's word of welcome: under the coin counter and the way back, two lines wide;
    /// it stays until a tap or for its seconds, whichever comes first.</summary>
    public Vector2 WelcomePlace = new(0, -230), WelcomeSize = new(940, 220);
    public float WelcomeTextSize = 54, WelcomeSeconds = 8f;
}

/// <summary>
/// The hotel's screen overlay: the coin counter, the way back to the level, and the claim pop-up the
/// bag opens (claim the sum, or twice the sum after a rewarded video).
/// </summary>
public sealed class HotelCanvas : Component
{
    public const string Placement = "rv_hotel_claim";
    public const string NextRewardKey = "HOTEL_NEXT_REWARD_ID", NoGuestsKey = "HOTEL_NO_GUESTS_ID";
    public const string WelcomeKey = "HOTEL_WELCOME_ID";
    /// <summary>Stored once the welcome has shown, so it shows on the first visit only.</summary>
    public const string SaveWelcomed = "Hotel_Welcomed";

    public static event Action OnClickClaim { add => OnClickClaimSlot.Ref += value; remove => OnClickClaimSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnClickClaimSlot = new();

    public HotelCanvasData Data = new();
    // built in Awake
    public Text m_CoinsText = null!;
    public CanvasGroup m_ClaimPopup = null!;
    // whether the claim pop-up is up, which its alpha cannot tell while it fades
    private bool _claimOpen;
    public Button m_ClaimButton = null!;
    public Button m_ClaimRVButton = null!;
    public Text m_ClaimResultText = null!;
    public Button m_ExitButton = null!, m_CloseButton = null!;
    /// <summary>The note shown instead of a claim that would pay nothing, and its text.</summary>
    public CanvasGroup m_Note = null!;
    public Text m_NoteText = null!;
    /// <summary>The first visit's welcome, and its text.</summary>
    public CanvasGroup m_Welcome = null!;
    public Text m_WelcomeText = null!;
    private bool _welcomeUp;
    private float _welcomeShown;
    /// <summary>Whether this visit offers the video claim; asked once, at start.</summary>
    public bool RewardedOffered { get; private set; }

    /// <summary>The hotel's store; the hotel scene hands it over.</summary>
    public HotelPeopleSaver? Store;
    /// <summary>The scene loader, for the way back; the hotel scene hands it over.</summary>
    public SceneLoader Loader = null!;
    /// <summary>The bag a tap opens; Space or Enter opens it too. The hotel scene hands it over.</summary>
    public CoinsBag? Bag;

    private bool _subscribed;
    private HotelPeopleSaver.ClaimRefusal _noteWhy;

    protected override void Awake() => Build();

    protected override void Start()
    {
        HotelCeil.OnBuy += UpdateCoinsText;
        HotelPeopleSaver.OnClaim += UpdateCoinsText;
        _subscribed = true;
        m_CoinsText.Value = CoinsValue();
        m_ClaimButton.OnClick.AddListener(Claim);
        RewardedOffered = Orbisk.IsRewardedVideoAvailable();
        if (RewardedOffered)
        {
            m_ClaimRVButton.GameObject.SetActive(true);
            m_ClaimRVButton.OnClick.AddListener(ClaimRV);
            Orbisk.ReportRewardedVideoButtonShown(Placement);
        }
        else m_ClaimRVButton.GameObject.SetActive(false);
        CoinsBag.OnOpenBag += OpenClaimPopup;
        CoinsBag.OnBagNotDue += ShowWhyNoClaim;
        if (StoredSettings.GetInt(SaveWelcomed, 0) == 0) ShowWelcome();
    }

    /// <summary>The word of welcome; stored as seen at once, so a game closed now does not show it again.</summary>
    public void ShowWelcome()
    {
        StoredSettings.SetInt(SaveWelcomed, 1);
        StoredSettings.Save();
        _welcomeUp = true;
        _welcomeShown = 0;
        var g = m_Welcome;
        Tween.KillTweensOf(g);
        Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, Data.NoteInSeconds).SetUpdate(true).SetTarget(g);
    }

    public void HideWelcome()
    {
        if (!_welcomeUp) return;
        _welcomeUp = false;
        var g = m_Welcome;
        Tween.KillTweensOf(g);
        Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, Data.NoteOutSeconds).SetUpdate(true).SetTarget(g);
    }

    public bool WelcomeUp => _welcomeUp;

    protected override void OnDestroy()
    {
        if (m_ClaimPopup != null) Tween.KillTweensOf(m_ClaimPopup);
        if (m_CoinsText != null) Tween.KillTweensOf(m_CoinsText.RectTransform);
        if (m_Note != null) Tween.KillTweensOf(m_Note);
        if (m_Welcome != null) Tween.KillTweensOf(m_Welcome);
        if (!_subscribed) return;
        HotelCeil.OnBuy -= UpdateCoinsText;
        HotelPeopleSaver.OnClaim -= UpdateCoinsText;
        CoinsBag.OnOpenBag -= OpenClaimPopup;
        CoinsBag.OnBagNotDue -= ShowWhyNoClaim;
        _subscribed = false;
    }

    // Esc backs out, as everywhere: the open pop-up first, then the hotel
    protected override void Update()
    {
        if (_welcomeUp)
        {
            _welcomeShown += Time.UnscaledDeltaTime;
            // any tap once it has been read a moment, or its time
            if (_welcomeShown >= Data.WelcomeSeconds || (_welcomeShown > 0.5f && GameInput.PointerPressed)) HideWelcome();
        }
        // the countdown in the note keeps running while it shows
        if (m_Note.Alpha > 0 && _noteWhy == HotelPeopleSaver.ClaimRefusal.NotYet && Store is { } store)
            ShowNoteCountdown(store.GetTimerSecond());
        // the bag is the hotel's way on while no button has the keys (the pop-up's Claim has them once it is up)
        if ((GameInput.GetKeyDown(Key.Space) || GameInput.GetKeyDown(Key.Enter)) && !_claimOpen && !UiFocus.TakesSubmit
            && !UiFocus.RingShown && UiFocus.KeysFree)
            Bag?.OpenBag();
        if (!GameInput.GetKeyDown(Key.Escape) || GameTaps.KitScreenOpen) return;
        if (_claimOpen) CloseClaimPopup();
        else if (m_ClaimPopup.Alpha == 0) ExitHotel();
    }

    private static string CoinsValue() => "<sprite=0> " + GameData.data.Coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs on a purchase and on a claim. HotelCeil raises OnBuy after taking the price, so the
    /// balance read here is already the reduced one.
    /// </summary>
    public void UpdateCoinsText()
    {
        m_CoinsText.Value = CoinsValue();
        var box = m_CoinsText.RectTransform;
        // Finishes a shake still in progress first, because the new one reads its starting scale
        // from the box and would otherwise begin from a distorted size.
        Tween.CompleteTweensOf(box);
        Tween.Shake(() => new Vector3(box.LocalScale, 1), v => box.LocalScale = new Vector2(v.X, v.Y), 0.5f, new Vector3(0.25f), 10, 90f, true)
            .SetTarget(box);
    }

    public void OpenClaimPopup()
    {
        var g = m_ClaimPopup;
        if (!_claimOpen)
        {
            _claimOpen = true;
            // from wherever a closing fade left it
            Tween.KillTweensOf(g);
            g.Interactable = true;
            g.BlocksRaycasts = true;
            Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, Data.PopupFadeSeconds).SetTarget(g);
        }
        var store = Store;
        int people = store?.AllPeopleCount() ?? 0, each = store?.m_CoinsPerPeople ?? 0, sum = store?.ClaimSum(1) ?? 0;
        m_ClaimResultText.Value = people.ToString(CultureInfo.InvariantCulture) + " x <sprite=0>" + each.ToString(CultureInfo.InvariantCulture)
            + " = <sprite=0>" + sum.ToString(CultureInfo.InvariantCulture);
        // a video for twice nothing is no offer
        m_ClaimRVButton.GameObject.SetActive(RewardedOffered && sum > 0);
    }

    public void CloseClaimPopup()
    {
        var g = m_ClaimPopup;
        if (!_claimOpen) return;
        _claimOpen = false;
        Tween.KillTweensOf(g);
        g.Interactable = false;
        g.BlocksRaycasts = false;
        Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, Data.PopupFadeSeconds).SetTarget(g);
    }

    /// <summary>The plain claim. One the store refuses (the clock moved while the pop-up was open) closes the
    /// pop-up and says why instead of paying; no coins fly out of the bag for it.</summary>
    public void Claim()
    {
        if (Refused()) return;
        Store!.ClaimReward(1); // Refused has just found it
        CloseClaimPopup();
        OnClickClaimSlot.Value?.Invoke();
    }

    /// <summary>The double claim: the video plays only for a claim that would pay, and pays only if that still holds after it.</summary>
    public void ClaimRV()
    {
        if (Refused()) return;
        Orbisk.ShowRewardedVideo(Placement, watched =>
        {
            // the scene may have gone while the video played
            if (!watched || IsDestroyed || Refused()) return;
            Store!.ClaimReward(2); // Refused has just found it
            CloseClaimPopup();
            OnClickClaimSlot.Value?.Invoke();
        });
    }

    // a claim that would pay nothing closes the pop-up and shows why
    private bool Refused()
    {
        var store = Store;
        if (store == null) return true;
        if (store.CanClaim()) return false;
        CloseClaimPopup();
        ShowWhyNoClaim();
        return true;
    }

    /// <summary>Shows for a moment why there is nothing to claim: when the next reward comes, or that nobody lives here.</summary>
    public void ShowWhyNoClaim()
    {
        var store = Store;
        if (store == null) return;
        var why = store.WhyNoClaim();
        if (why == HotelPeopleSaver.ClaimRefusal.None) return;
        _noteWhy = why;
        m_NoteText.Value = NoteText(why, store.GetTimerSecond());
        var d = Data;
        var g = m_Note;
        Tween.KillTweensOf(g);
        // real time, like the pop-up's fades: a tap again restarts the stay
        Tween.NewSequence()
            .Append(Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, d.NoteInSeconds))
            .AppendInterval(d.NoteStaySeconds)
            .Append(Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, d.NoteOutSeconds))
            .SetUpdate(true)
            .SetTarget(g);
    }

    /// <summary>The note's text: "Next reward in" and the time left, or the call for guests.</summary>
    private long _noteSecond;
    private string? _noteWords, _noteShown;

    // the note's countdown changes once a second (or with the language): its string is made only then
    private void ShowNoteCountdown(float secondsLeft)
    {
        long second = Math.Max(1, (long)Math.Floor((double)secondsLeft));
        var words = Tr.Translate(NextRewardKey);
        if (second == _noteSecond && ReferenceEquals(words, _noteWords) && ReferenceEquals(m_NoteText.Value, _noteShown)) return;
        m_NoteText.Value = _noteShown = NoteText(HotelPeopleSaver.ClaimRefusal.NotYet, secondsLeft);
        (_noteSecond, _noteWords) = (second, words);
    }

    public static string NoteText(HotelPeopleSaver.ClaimRefusal why, float secondsLeft) => why switch
    {
        HotelPeopleSaver.ClaimRefusal.NotYet => Tr.Translate(NextRewardKey) + " " + Countdown(secondsLeft),
        HotelPeopleSaver.ClaimRefusal.NobodyHoused => Tr.Translate(NoGuestsKey),
        _ => "",
    };

    /// <summary>Time left as h:mm:ss, or mm:ss under an hour: whole seconds down, as the timer panel counts, but
    /// never 00:00 while the timer still runs.</summary>
    public static string Countdown(double seconds)
    {
        long s = Math.Max(1, (long)Math.Floor(seconds));
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, sec)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, sec);
    }

    /// <summary>The exit button's: back to the level.</summary>
    public void ExitHotel() => Loader?.LoadScene(SceneNames.Main, false);

    // ---- building ---------------------------------------------------------------------------------

    private void Build()
    {
        var d = Data;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = d.SortOrder;
        RectTransform.Of(GameObject);
        var root = Transform;

        var coins = UiBuild.Panel("Coins", root, d.CoinsBack, d.CoinsSize.Y / 2).At(new Vector2(1, 1), Vector2.Zero, d.CoinsSize);
        coins.RaycastTarget = false;
        coins.RectTransform.Pivot = new Vector2(1, 1);
        coins.RectTransform.AnchoredPosition = d.CoinsPlace;
        m_CoinsText = UiBuild.Label("CoinsText", coins.Transform, CoinsValue(), d.CoinsTextSize, d.Text, TextAnchor.MiddleCenter, 5).Filling(10);
        m_CoinsText.AutoSize = true;

        m_ExitButton = MenuView.DepthButton("ExitButton", root, d.Blue, d.ExitSize / 2, d.ButtonDepth, out var exitFace);
        m_ExitButton.At(new Vector2(0, 1), Vector2.Zero, new Vector2(d.ExitSize));
        var exitRect = RectTransform.Of(m_ExitButton.GameObject);
        exitRect.Pivot = new Vector2(0, 1);
        exitRect.AnchoredPosition = d.ExitPlace;
        HotelIcon.Add("Icon", exitFace, HotelIconKind.Back, Color.White).Filling(d.ExitSize * 0.2f);
        m_ExitButton.OnClick.AddListener(ExitHotel);

        BuildNote(root, d);
        BuildWelcome(root, d);
        BuildPopup(root, d);
    }

    private void BuildNote(Transform root, HotelCanvasData d)
    {
        var note = UiBuild.Element("NextRewardNote", root);
        note.Place(new Vector2(0.5f, 0), d.NotePlace, d.NoteSize);
        m_Note = note.GameObject.AddComponent<CanvasGroup>();
        m_Note.Alpha = 0;
        // never in the way of a tap: the bag can be tapped again through it
        m_Note.Interactable = false;
        m_Note.BlocksRaycasts = false;
        var edge = UiBuild.Panel("Edge", note.Transform, d.NoteEdge, d.NoteSize.Y / 2).Filling();
        edge.RaycastTarget = false;
        edge.RectTransform.AnchoredPosition = new Vector2(0, -d.NoteDepth);
        var panel = UiBuild.Panel("Panel", note.Transform, d.Navy, d.NoteSize.Y / 2).Filling();
        panel.RaycastTarget = false;
        m_NoteText = UiBuild.Label("NoteText", panel.Transform, "", d.NoteTextSize, d.Text, TextAnchor.MiddleCenter, 4).Filling(24);
        m_NoteText.AutoSize = true;
    }

    private void BuildWelcome(Transform root, HotelCanvasData d)
    {
        var welcome = UiBuild.Element("Welcome", root);
        welcome.Place(new Vector2(0.5f, 1), d.WelcomePlace - new Vector2(0, d.WelcomeSize.Y / 2), d.WelcomeSize);
        m_Welcome = welcome.GameObject.AddComponent<CanvasGroup>();
        m_Welcome.Alpha = 0;
        // it never takes a tap of its own: a tap anywhere sends it away and still does what it was for
        m_Welcome.Interactable = false;
        m_Welcome.BlocksRaycasts = false;
        var edge = UiBuild.Panel("Edge", welcome.Transform, d.NoteEdge, 40).Filling();
        edge.RaycastTarget = false;
        edge.RectTransform.AnchoredPosition = new Vector2(0, -d.NoteDepth);
        var panel = UiBuild.Panel("Panel", welcome.Transform, d.Navy, 40).Filling();
        panel.RaycastTarget = false;
        m_WelcomeText = UiBuild.Label("WelcomeText", panel.Transform, Tr.Translate(WelcomeKey), d.WelcomeTextSize, d.Text, TextAnchor.MiddleCenter, 4).Filling(28);
        m_WelcomeText.AutoSize = true;
    }

    private void BuildPopup(Transform root, HotelCanvasData d)
    {
        var popup = UiBuild.Panel("ClaimPopup", root, d.Dim).Filling();
        m_ClaimPopup = popup.GameObject.AddComponent<CanvasGroup>();
        m_ClaimPopup.Alpha = 0;
        m_ClaimPopup.Interactable = false;
        m_ClaimPopup.BlocksRaycasts = false;
        ModalPopup.Mark(popup.GameObject, m_ClaimPopup);

        var card = UiBuild.Panel("Card", popup.Transform, d.Card, 60).At(new Vector2(0.5f, 0.5f), new Vector2(0, 40), d.CardSize);
        var band = UiBuild.Panel("TitleBand", card.Transform, d.Title, 60).At(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(d.CardSize.X, 180));
        band.RaycastTarget = false;
        var title = UiBuild.Label("Title", band.Transform, Tr.Translate("HOTEL_CLAIM_TITLE_ID"), d.TitleSize, d.Text, TextAnchor.MiddleCenter, 6).Filling(20);
        title.AutoSize = true;

        HotelIcon.Add("Bag", card.Transform, HotelIconKind.Bag, Color.FromHex(0xC99A5B)).At(new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(200));
        m_ClaimResultText = UiBuild.Label("ClaimResult", card.Transform, "", d.ResultSize, d.Navy, TextAnchor.MiddleCenter)
            .At(new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(d.CardSize.X - 60, 130));
        m_ClaimResultText.AutoSize = true;

        m_ClaimRVButton = MenuView.DepthButton("ClaimRVButton", card.Transform, d.Orange, 48, d.ButtonDepth, out var rvFace);
        m_ClaimRVButton.At(new Vector2(0.5f, 0), new Vector2(0, 340), d.ButtonSize);
        IconGraphic.Add("Video", rvFace, IconKind.Video, Color.White, d.Orange).At(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(110));
        var rvCaption = UiBuild.Label("Caption", rvFace, Tr.Translate("HOTEL_CLAIM_X2_ID"), 72, d.Text, TextAnchor.MiddleCenter, 5);
        // right of the camera, however long the language makes it
        rvCaption.RectTransform.Fill();
        rvCaption.RectTransform.SizeDelta = new Vector2(-(190 + 24), -32);
        rvCaption.RectTransform.AnchoredPosition = new Vector2((190 - 24) / 2f, 0);
        rvCaption.AutoSize = true;

        m_ClaimButton = MenuView.DepthButton("ClaimButton", card.Transform, d.Green, 48, d.ButtonDepth, out var claimFace);
        m_ClaimButton.At(new Vector2(0.5f, 0), new Vector2(0, 130), d.ButtonSize);
        m_ClaimButton.Primary = true;
        var caption = UiBuild.Label("Caption", claimFace, Tr.Translate("HOTEL_CLAIM_ID"), 72, d.Text, TextAnchor.MiddleCenter, 5);
        caption.RectTransform.Fill(16);
        caption.AutoSize = true;

        m_CloseButton = MenuView.DepthButton("ClosePopupButton", card.Transform, d.Navy, 55, 10, out var closeFace);
        m_CloseButton.At(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110));
        IconGraphic.Add("Close", closeFace, IconKind.Close, Color.White, d.Navy).Filling(30);
        m_CloseButton.OnClick.AddListener(CloseClaimPopup);
    }
}

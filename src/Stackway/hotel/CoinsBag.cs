using System.Numerics;
using Stackway.Engine.Scenes;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Hotel;

/// <summary>
/// The bag of the residents' money: its coins show once the reward is ready. A tap on it opens the claim
/// pop-up when there is something to claim, and otherwise asks for the note that says when there will be.
/// </summary>
public sealed class CoinsBag : Component
{
    /// <summary>A tap on the bag with a reward due: the claim pop-up opens.</summary>
    public static event Action OnOpenBag { add => OnOpenBagSlot.Ref += value; remove => OnOpenBagSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnOpenBagSlot = new();
    /// <summary>A tap on the bag with nothing due yet.</summary>
    public static event Action OnBagNotDue { add => OnBagNotDueSlot.Ref += value; remove => OnBagNotDueSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnBagNotDueSlot = new();

    public Effects.ParticleEffect? m_CoinsParticlesClaim;
    /// <summary>The coins on top of the bag.</summary>
    public GameObject? m_Content;
    /// <summary>The bag's body, which bobs while the coins show.</summary>
    public Transform? m_Body;
    public HotelTapTarget? m_Tap;
    /// <summary>The hotel's store; the hotel scene hands it over.</summary>
    public HotelPeopleSaver? Store;

    private bool _subscribed;

    protected override void Start()
    {
        HotelPeopleSaver.OnClaim += UpdateContent;
        HotelPeopleSaver.OnTimeEnd += UpdateContent;
        HotelCanvas.OnClickClaim += ClaimEffect;
        _subscribed = true;
        if (m_Tap != null) m_Tap.OnTap = OpenBag;
        UpdateContent();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        HotelPeopleSaver.OnClaim -= UpdateContent;
        HotelPeopleSaver.OnTimeEnd -= UpdateContent;
        HotelCanvas.OnClickClaim -= ClaimEffect;
        _subscribed = false;
    }

    /// <summary>Coins show exactly when the timer has run out and someone lives in the hotel.</summary>
    public void UpdateContent()
    {
        var store = Store;
        bool ready = store != null && store.CanClaim();
        m_Content?.SetActive(ready);
    }

    public void ClaimEffect()
    {
        m_CoinsParticlesClaim?.Play();
        m_Content?.SetActive(false);
    }

    /// <summary>A tap on the bag, whether or not its coins show: the pop-up only when a claim would pay.</summary>
    public void OpenBag()
    {
        var store = Store;
        if (store == null) return;
        // the clock may have moved since the coins last changed
        UpdateContent();
        if (store.CanClaim()) OnOpenBagSlot.Value?.Invoke();
        else OnBagNotDueSlot.Value?.Invoke();
    }

    protected override void Update()
    {
        // the clock set back can make a ready reward wait again
        if (m_Content != null && m_Content.ActiveSelf && Store is { } store && store.GetRatioTimer() < 1f) m_Content.SetActive(false);
        if (m_Body == null) return;
        bool full = m_Content != null && m_Content.ActiveSelf;
        float t = (float)Time.GameTime;
        // a ready bag hops gently to be noticed
        float hop = full ? MathF.Abs(MathF.Sin(t * 3.2f)) * 0.035f : 0;
        m_Body.LocalPosition = new Vector3(0, hop, 0);
        m_Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, full ? MathF.Sin(t * 3.2f) * 0.08f : 0);
    }
}

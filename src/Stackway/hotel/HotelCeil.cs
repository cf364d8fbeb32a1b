using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;

namespace Stackway.Hotel;

/// <summary>The roof on top of the last floor: the button that buys the next room, its price and the purchase's confetti.</summary>
public sealed class HotelCeil : Component
{
    public static event Action OnBuy { add => OnBuySlot.Ref += value; remove => OnBuySlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnBuySlot = new();

    public GameObject? m_ValidButton;
    public GameObject? m_UnvalidButton;
    public WorldLabel? m_TextPrice;
    public int m_startingPrice = 50;
    public float m_PriceMultiplicator = 1.1f;
    /// <summary>The tap area of the buy button.</summary>
    public HotelTapTarget? m_BoxCollider;
    public Effects.ParticleEffect? m_Particles;

    /// <summary>The hotel's store; the hotel scene hands it over.</summary>
    public HotelPeopleSaver? Store;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    private bool _subscribed;

    protected override void Start()
    {
        if (m_BoxCollider != null) m_BoxCollider.OnTap = BuyNewRoom;
        UpdateBuyButton();
        HotelPeopleSaver.OnClaim += UpdateBuyButton;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) HotelPeopleSaver.OnClaim -= UpdateBuyButton;
        _subscribed = false;
    }

    /// <summary>The multiplicator to the power of the owned rooms times the starting price, in single precision, halves to even.</summary>
    public int GetPrice()
    {
        int rooms = Store?._RoomCount ?? 0;
        return Price(m_startingPrice, m_PriceMultiplicator, rooms);
    }

    /// <summary>
    /// With the defaults, no rooms give 50, one gives 55 and three give 66.55, rounded to 67.
    /// </summary>
    public static int Price(int startingPrice, float multiplicator, int rooms)
    {
        float product = MathF.Pow(multiplicator, rooms) * startingPrice;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    public void UpdateBuyButton()
    {
        int price = GetPrice();
        if (m_TextPrice != null) m_TextPrice.Value = "<sprite=0>" + price.ToString(CultureInfo.InvariantCulture);
        bool can = GameData.data.Coins >= price;
        m_ValidButton?.SetActive(can);
        if (m_BoxCollider != null) m_BoxCollider.Enabled = can;
        m_UnvalidButton?.SetActive(!can);
    }

    public void BuyNewRoom()
    {
        var store = Store;
        int price = GetPrice();
        if (store == null || GameData.data.Coins < price) return;
        if (m_Particles != null)
        {
            m_Particles.Transform.Position = Transform.Position + new Vector3(0, 0.5f, 0);
            m_Particles.Play();
        }
        store.AddRoom();
        Progress.SpendCoins(price);
        Progress.Save(SavePoint.HotelRoom);
        OnBuySlot.Value?.Invoke();
        UpdateBuyButton();
    }
}

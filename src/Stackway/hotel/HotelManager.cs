using System.Globalization;
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.UI.Languages;

namespace Stackway.Hotel;

/// <summary>
/// The hotel scene's controller: maps every owned floor to one of a few pooled floor objects, shows
/// the floors the camera asks for, keeps the roof on top and the two panels up to date.
/// </summary>
public sealed class HotelManager : Component
{
    public const string ClaimKey = "HOTEL_CLAIM_READY_ID";

    public static HotelManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<HotelManager?> InstanceSlot = new();

    /// <summary>Floor index → the pool object showing it; entry i is the pool's i mod pool size.</summary>
    public List<HotelRooms> m_Rooms = new();
    public HotelCeil? m_HotelCeil;
    public HotelRooms[] m_RoomPool = Array.Empty<HotelRooms>();
    public float m_RoomsOffsetY;
    public float m_RoomsSpacing = 1f;
    public WorldLabel? m_PanelTimer;
    /// <summary>The timer panel's caption ("Reward in"), hidden while the reward waits to be claimed.</summary>
    public GameObject? m_PanelCaption;
    public WorldLabel? m_PanelPeoples;
    public HotelModelScriptable[] m_HotelModelDatas = Array.Empty<HotelModelScriptable>();
    public HotelPeopleSaver? m_HotelPeopleSaver;
    public float m_Sec, m_Min;
    /// <summary>The wall behind the floors, as tall as the hotel: a floor not built yet shows wall, not sky.</summary>
    public Transform? m_Shaft;

    private bool _removed, _subscribed;

    public List<HotelRooms> GetRooms => m_Rooms;
    public float GetRoomSpacing => m_RoomsSpacing;
    public HotelModelScriptable[] GetHotelModelDatas => m_HotelModelDatas;

    protected override void Awake()
    {
        var live = Instance;
        if (live != null && !live.IsDestroyed && live != this)
        {
            _removed = true;
            Destroy(GameObject);
            return;
        }
        Instance = this;
        m_HotelModelDatas = HotelModels.All.ToArray();
        SetupRooms();
        HotelPeopleSaver.OnAddRoom += UpdatePanelPeoples;
        HotelPeopleSaver.OnAddRoom += SetupRooms;
        HotelPeopleSaver.OnClaim += SetupRooms;
        HotelPeopleSaver.OnClaim += ClearAllCharacters;
        HotelPeopleSaver.OnClaim += UpdatePanelPeoples;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (_removed) return;
        UpdatePanelPeoples();
    }

    protected override void Update()
    {
        if (_removed) return;
        UpdatePanelTimer();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HotelPeopleSaver.OnAddRoom -= UpdatePanelPeoples;
            HotelPeopleSaver.OnAddRoom -= SetupRooms;
            HotelPeopleSaver.OnClaim -= SetupRooms;
            HotelPeopleSaver.OnClaim -= ClearAllCharacters;
            HotelPeopleSaver.OnClaim -= UpdatePanelPeoples;
            _subscribed = false;
        }
        if (Instance == this) Instance = null;
    }

    private HotelPeopleSaver? Store => m_HotelPeopleSaver is { IsDestroyed: false } store ? store : null;

    public void SetupRooms()
    {
        m_Rooms.Clear();
        var store = Store;
        if (store == null || m_RoomPool.Length == 0) return;
        int rooms = store._RoomCount;
        for (int i = 0; i < rooms; i++) m_Rooms.Add(m_RoomPool[i % m_RoomPool.Length]);
    }

    /// <summary>Shows floor <paramref name="id"/> with the pool object it maps to; nothing when it already does.</summary>
    public void GenerateRoom(int id)
    {
        if (id < 0 || id >= m_Rooms.Count) return;
        var room = m_Rooms[id];
        if (room.m_RoomId == id) return;
        room.Transform.Position = new Vector3(0, m_RoomsOffsetY + m_RoomsSpacing * id, 0);
        if (!room.GameObject.ActiveSelf) room.GameObject.SetActive(true);
        room.InitRoom(id);
    }

    public void GenerateCeil()
    {
        float top = m_RoomsOffsetY + m_RoomsSpacing * m_Rooms.Count;
        if (m_HotelCeil != null) m_HotelCeil.Transform.Position = new Vector3(0, top, 0);
        if (m_Shaft != null)
        {
            var s = m_Shaft.LocalScale;
            m_Shaft.LocalScale = new Vector3(s.X, MathF.Max(0.01f, top), s.Z);
        }
    }

    public void UpdatePanelPeoples()
    {
        var store = Store;
        if (m_PanelPeoples == null || store == null) return;
        m_PanelPeoples.Value = store.AllPeopleCount().ToString(CultureInfo.InvariantCulture) + "/"
            + (store._RoomCount * store.m_MaximumCharacterPerRoom).ToString(CultureInfo.InvariantCulture);
    }

    private long _timerSecond = -1;
    private string? _timerText;

    public void UpdatePanelTimer()
    {
        var store = Store;
        if (store == null) return;
        float left = store.GetTimerSecond();
        m_Min = MathF.Floor(left / 60f);
        m_Sec = MathF.Floor(left - m_Min * 60f);
        // the countdown's string changes once a second: made only then, not every frame
        long second = Counting(left) ? Math.Max(1, (long)Math.Floor((double)left)) : -1;
        if (m_PanelTimer != null && (second < 0 || second != _timerSecond || !ReferenceEquals(m_PanelTimer.Value, _timerText)))
        {
            string text = TimerText(left);
            if (m_PanelTimer.Value != text) m_PanelTimer.Value = text;
            _timerSecond = second;
            _timerText = m_PanelTimer.Value;
        }
        // "Reward in" only while there is something to wait for: above the claim call it reads wrong
        bool counting = Counting(left);
        if (m_PanelCaption != null && m_PanelCaption.ActiveSelf != counting) m_PanelCaption.SetActive(counting);
    }

    private static bool Counting(double secondsLeft) => Math.Floor(secondsLeft) >= 1;

    /// <summary>The time left as the note gives it (h:mm:ss, or mm:ss under an hour), or the claim call once
    /// less than a second is left.</summary>
    public static string TimerText(double secondsLeft) =>
        Counting(secondsLeft) ? HotelCanvas.Countdown(secondsLeft) : Localization.Translate(ClaimKey);

    public void ClearAllCharacters()
    {
        foreach (var room in m_Rooms) room.ClearCharacter(true);
    }
}

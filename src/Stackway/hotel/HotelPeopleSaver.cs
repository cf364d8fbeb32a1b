using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Character;

namespace Stackway.Hotel;

/// <summary>
/// The one store of hotel progress, kept in the stored settings: the unlock flag, the rooms and who
/// lives in them, and the reward timer, which runs on the wall clock while the game is closed.
/// Lives on its own object in the start-up scene, so the level and the hotel share it.
/// </summary>
public class HotelPeopleSaver : Component, IHotelDoor
{
    public const string SaveHotelUnlock = "Hotel_Unlocked";
    public const string SaveRoomRoomCount = "Hotel_RoomCount";
    public const string SaveRoomCurrentCharacterCount = "Hotel_RoomCurrentCharacterCount";
    public const string SaveRoomCurrentCharacterId = "Hotel_CharacterId";
    public const string SaveLastDate = "Hotel_LastDate";
    /// <summary>
    /// The timer's start as a universal time, written beside <see cref="SaveLastDate"/>: the regional text
    /// alone reads differently after a change of locale or time zone.
    /// </summary>
    public const string SaveLastDateUtc = "Hotel_LastDateUtc";
    public const string NoDate = "NULL";
    /// <summary>More rooms than anyone can buy; a stored count above it is a broken file.</summary>
    public const int MaxRooms = 999;
    /// <summary>The start stored on the first visit: long enough ago that the reward is ready.</summary>
    public static readonly DateTime FirstVisitStart = new(2000, 1, 1, 1, 1, 1, DateTimeKind.Local);
    /// <summary>A start this far ahead of the clock is only the clock's own jitter and needs no restart.</summary>
    public static readonly TimeSpan AheadSlack = TimeSpan.FromSeconds(1);
    /// <summary>A start in the regional text alone that reads this far from now was not written by this clock.</summary>
    public static readonly TimeSpan FarFromNow = TimeSpan.FromDays(366);

    /// <summary>Why a claim would pay nothing now.</summary>
    public enum ClaimRefusal { None, NotYet, NobodyHoused }

    public static HotelPeopleSaver? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<HotelPeopleSaver?> InstanceSlot = new();

    public static event Action OnAddRoom { add => OnAddRoomSlot.Ref += value; remove => OnAddRoomSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnAddRoomSlot = new();
    public static event Action OnClaim { add => OnClaimSlot.Ref += value; remove => OnClaimSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnClaimSlot = new();
    public static event Action OnTimeEnd { add => OnTimeEndSlot.Ref += value; remove => OnTimeEndSlot.Ref -= value; }
    private static readonly GameLocal<Action?> OnTimeEndSlot = new();

    /// <summary>The wall clock; tests move it.</summary>
    [AllowNull]
    public static Func<DateTimeOffset> Clock { get => ClockSlot.Value; set => ClockSlot.Value = value ?? (() => DateTimeOffset.Now); }
    private static readonly GameLocal<Func<DateTimeOffset>> ClockSlot = new(() => () => DateTimeOffset.Now);

    // the start-up scene sets these from its data
    /// <summary>Rooms owned before any purchase.</summary>
    public int m_StartRoomCount = 3;
    /// <summary>Coins a claim pays for each resident.</summary>
    public int m_CoinsPerPeople = 10;
    public int m_MaximumCharacterPerRoom = 3;
    /// <summary>Seconds of the reward timer (above 0).</summary>
    public float m_TimerCollect = 3 * 3600f;
    /// <summary>Elapsed timer seconds, within [0, <see cref="m_TimerCollect"/>].</summary>
    internal float m_CurrentTimerCollect;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    private bool m_FirstTimeEnd = true;
    private string m_DateSaved = null!; // read from the store in Start
    private DateTime m_LastDate;
    // the same start as a universal time: what the elapsed time is counted from
    private DateTime _lastUtc;
    private bool _removed;

    protected override void Awake()
    {
        if (!Configs.LegacyABTests.Hotel)
        {
            _removed = true;
            Destroy(GameObject);
            return;
        }
        var live = Instance;
        if (live != null && !live.IsDestroyed && live != this)
        {
            _removed = true;
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (_removed) return;
        Repair();
        SetupTimer();
    }

    protected override void Update()
    {
        if (_removed) return;
        UpdateRewardTime();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int _RoomCount
    {
        get => StoredSettings.GetInt(SaveRoomRoomCount, m_StartRoomCount);
        set => StoredSettings.SetInt(SaveRoomRoomCount, value);
    }

    public int GetCoinsPerPeople => m_CoinsPerPeople;
    public int GetCharacterPerRoom => m_MaximumCharacterPerRoom;
    /// <summary>Seconds the running timer has run, within [0, <see cref="m_TimerCollect"/>].</summary>
    public float CurrentTimerCollect => m_CurrentTimerCollect;

    public bool IsUnlocked() => StoredSettings.GetInt(SaveHotelUnlock, 0) != 0;

    public static string CountKey(int roomId) => SaveRoomCurrentCharacterCount + roomId.ToString(CultureInfo.InvariantCulture);

    public static string SlotKey(int roomId, int slot) =>
        SaveRoomCurrentCharacterId + roomId.ToString(CultureInfo.InvariantCulture) + "_" + slot.ToString(CultureInfo.InvariantCulture);

    public int CharacterCount(int roomId) => StoredSettings.GetInt(CountKey(roomId), 0);

    /// <summary>The resident kind id in a slot; -1 when empty.</summary>
    public int CharacterId(int roomId, int slot) => StoredSettings.GetInt(SlotKey(roomId, slot), -1);

    public int AllPeopleCount()
    {
        int sum = 0, rooms = _RoomCount;
        for (int r = 0; r < rooms; r++) sum = Saturating.Add(sum, CharacterCount(r));
        return sum;
    }

    public bool IsFull(int roomId) => CharacterCount(roomId) >= m_MaximumCharacterPerRoom;

    public float GetTimerSecond() => m_TimerCollect - m_CurrentTimerCollect;

    public float GetRatioTimer() => m_CurrentTimerCollect / m_TimerCollect;

    public bool CanClaim() => WhyNoClaim() == ClaimRefusal.None;

    /// <summary>What stands in the way of a claim now: the timer still running, or nobody to pay.</summary>
    public ClaimRefusal WhyNoClaim() =>
        GetRatioTimer() < 1f ? ClaimRefusal.NotYet
        : AllPeopleCount() <= 0 ? ClaimRefusal.NobodyHoused
        : ClaimRefusal.None;

    /// <summary>Unlocks the hotel with its first reward ready; stored, so a game closed on arrival finds it still ready.</summary>
    public void UnlockHotel()
    {
        if (StoredSettings.GetInt(SaveHotelUnlock, 0) == 1) return;
        StoredSettings.SetInt(SaveHotelUnlock, 1);
        StoreStart(new DateTimeOffset(FirstVisitStart));
        StoredSettings.Save();
    }

    public void SetupTimer()
    {
        m_DateSaved = StoredSettings.GetString(SaveLastDate, NoDate);
        if (m_DateSaved != NoDate)
        {
            if (ReadStart(m_DateSaved, StoredSettings.GetString(SaveLastDateUtc, ""), Clock().UtcDateTime, out var utc) == StartRead.Read)
            {
                _lastUtc = utc;
                m_LastDate = utc.ToLocalTime();
            }
            else
            {
                // a start nobody can read, or one misread, counts as long ago: the reward is ready
                m_LastDate = DateTime.MinValue;
                _lastUtc = DateTime.MinValue;
            }
        }
        else StartTimer();
    }

    public void StartTimer()
    {
        if (m_DateSaved != NoDate) return;
        StoreStart(Clock());
        StoredSettings.Save();
    }

    // the regional text of the clock's own local time (the format older saves know) and the universal time beside it
    private void StoreStart(DateTimeOffset start)
    {
        _lastUtc = start.UtcDateTime;
        m_LastDate = start.DateTime;
        m_DateSaved = m_LastDate.ToString("G", CultureInfo.CurrentCulture);
        StoredSettings.SetString(SaveLastDate, m_DateSaved);
        StoredSettings.SetString(SaveLastDateUtc, _lastUtc.ToString("o", CultureInfo.InvariantCulture));
    }

    public void ClearTimer()
    {
        StoredSettings.SetString(SaveLastDate, NoDate);
        StoredSettings.SetString(SaveLastDateUtc, "");
        m_DateSaved = StoredSettings.GetString(SaveLastDate, NoDate);
        m_CurrentTimerCollect = 0;
        m_FirstTimeEnd = true;
    }

    public void UpdateRewardTime()
    {
        if (m_DateSaved == NoDate) return;
        var clock = Clock();
        var now = clock.UtcDateTime;
        // a start ahead of the clock (a claim made with the clock set forward, then set right) would hold
        // the timer until the clock caught up, maybe for years: it counts from now instead
        if (_lastUtc - now > AheadSlack)
        {
            Log.Warning($"The hotel's reward timer started at {_lastUtc:u}, later than the clock ({now:u}); it runs from now.");
            StoreStart(clock);
            StoredSettings.Save();
            m_FirstTimeEnd = true;
        }
        double elapsed = (now - _lastUtc).TotalSeconds;
        m_CurrentTimerCollect = (float)Math.Clamp(elapsed, 0, m_TimerCollect);
        if (m_CurrentTimerCollect / m_TimerCollect >= 1f && m_FirstTimeEnd)
        {
            m_FirstTimeEnd = false;
            OnTimeEndSlot.Value?.Invoke();
        }
    }

    /// <summary>Houses a won tower, top first, in the first rooms with space; who does not fit stays out.</summary>
    public void SaveChain(IEnumerable<Ball> chain)
    {
        if (chain == null) return;
        var models = new List<HotelModelScriptable>();
        foreach (var ball in chain)
            if (ball != null && ball.GetHotelPrefab != null) models.Add(ball.GetHotelPrefab);
        SaveModels(models);
    }

    internal void SaveModels(List<HotelModelScriptable> models)
    {
        int next = 0, rooms = _RoomCount;
        for (int r = 0; r < rooms && next < models.Count; r++)
            while (CharacterCount(r) < m_MaximumCharacterPerRoom && next < models.Count)
                AddCharacter(r, models[next++]);
        StoredSettings.Save();
    }

    // housed and not shown yet: they check in on the next visit; this session only, a restart shows them already in
    private readonly HashSet<(int Room, int Slot)> _arrivals = new();

    /// <summary>Whether the resident in this slot has just been housed; asking takes the news, so it walks in once.</summary>
    public bool TakeArrival(int roomId, int slot) => _arrivals.Remove((roomId, slot));

    public void AddCharacter(int roomId, HotelModelScriptable characterModel)
    {
        int s = CharacterCount(roomId);
        _arrivals.Add((roomId, s));
        StoredSettings.SetInt(SlotKey(roomId, s), characterModel._Id);
        StoredSettings.SetInt(CountKey(roomId), Saturating.Add(s, 1));
    }

    public void AddRoom()
    {
        _RoomCount = Saturating.Add(_RoomCount, 1);
        StoredSettings.Save();
        OnAddRoomSlot.Value?.Invoke();
    }

    public void ClearRoom(int roomId)
    {
        int n = CharacterCount(roomId);
        for (int s = 0; s < n; s++) StoredSettings.SetInt(SlotKey(roomId, s), -1);
        StoredSettings.SetInt(CountKey(roomId), 0);
        _arrivals.RemoveWhere(a => a.Room == roomId);
    }

    public void ClearAllRooms()
    {
        int rooms = _RoomCount;
        for (int r = 0; r < rooms; r++) ClearRoom(r);
    }

    /// <summary>
    /// Pays every resident, empties the rooms and starts the next timer; true when it did. Refused (nothing
    /// happens) unless <see cref="CanClaim"/>; <see cref="WhyNoClaim"/> says why.
    /// </summary>
    public bool ClaimReward(int multiplicator)
    {
        if (!CanClaim()) return false;
        var data = GameData.data;
        Progress.AddCoins(ClaimSum(multiplicator));
        Progress.Save(SavePoint.HotelClaim);
        ClearAllRooms();
        ClearTimer();
        StartTimer();
        OnClaimSlot.Value?.Invoke();
        return true;
    }

    /// <summary>What one claim pays at this multiplicator, whether or not the timer has run out.</summary>
    public int ClaimSum(int multiplicator = 1) => (int)Math.Clamp((long)multiplicator * AllPeopleCount() * m_CoinsPerPeople, 0, int.MaxValue);

    internal enum StartRead { Read, Unreadable, FarFromNow }

    /// <summary>
    /// A stored start as a universal time. The universal time beside the text is this game's own and always
    /// holds; the regional text alone is read as <see cref="TryReadStart"/> does, and when it lands more than
    /// <see cref="FarFromNow"/> away from now it was misread (another calendar, another order of day and
    /// month) and counts as long ago, like a text that cannot be read.
    /// </summary>
    internal static StartRead ReadStart(string text, string utcText, DateTime nowUtc, out DateTime utc)
    {
        if (TryReadUtc(utcText, out utc)) return StartRead.Read;
        if (!TryReadStart(text, "", out utc)) return StartRead.Unreadable;
        if ((utc - nowUtc).Duration() <= FarFromNow) return StartRead.Read;
        utc = DateTime.MinValue;
        return StartRead.FarFromNow;
    }

    /// <summary>
    /// Reads a stored start: the universal time written beside it when there is one, else the regional text
    /// in the current culture, then in the cultures the game speaks, then in any culture.
    /// </summary>
    internal static bool TryReadStart(string text, string utcText, out DateTime utc)
    {
        if (TryReadUtc(utcText, out utc)) return true;
        foreach (var culture in ReadCultures())
        {
            if (DateTime.TryParseExact(text, "G", culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out var local)
                || DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out local))
            {
                utc = local.ToUniversalTime();
                return true;
            }
        }
        utc = DateTime.MinValue;
        return false;
    }

    private static bool TryReadUtc(string utcText, out DateTime utc)
    {
        utc = DateTime.MinValue;
        return !string.IsNullOrEmpty(utcText)
            && DateTime.TryParse(utcText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
    }

    private static readonly string[] GameCultures = { "en-US", "en-GB", "fr-FR", "de-DE", "es-ES", "it-IT", "pt-BR", "ru-RU", "ja-JP", "zh-CN", "zh-TW" };

    private static IEnumerable<CultureInfo> ReadCultures()
    {
        yield return CultureInfo.CurrentCulture;
        yield return CultureInfo.InvariantCulture;
        foreach (var name in GameCultures)
        {
            CultureInfo? c = null;
            try { c = CultureInfo.GetCultureInfo(name); }
            catch (CultureNotFoundException) { }
            if (c != null) yield return c;
        }
        foreach (var c in CultureInfo.GetCultures(CultureTypes.SpecificCultures)) yield return c;
    }

    /// <summary>
    /// Puts stored values that cannot be right back in range (room count, per-room counts, resident ids),
    /// says so once, and leaves every other key alone.
    /// </summary>
    internal void Repair()
    {
        var fixes = new List<string>();
        int rooms = _RoomCount;
        if (rooms < m_StartRoomCount || rooms > MaxRooms)
        {
            int fixedRooms = Math.Clamp(rooms, m_StartRoomCount, MaxRooms);
            fixes.Add($"{SaveRoomRoomCount} {rooms} -> {fixedRooms}");
            _RoomCount = rooms = fixedRooms;
        }
        for (int r = 0; r < rooms; r++)
        {
            int n = CharacterCount(r);
            if (n == 0) continue;
            int kept = 0;
            int stop = Math.Clamp(n, 0, m_MaximumCharacterPerRoom);
            for (int s = 0; s < stop; s++)
            {
                int id = CharacterId(r, s);
                if (HotelModels.Find(id) == null)
                {
                    fixes.Add($"{SlotKey(r, s)} {id} (no such resident)");
                    continue;
                }
                if (kept != s) StoredSettings.SetInt(SlotKey(r, kept), id);
                kept++;
            }
            for (int s = kept; s < Math.Max(0, n); s++)
                if (StoredSettings.GetInt(SlotKey(r, s), -1) != -1) StoredSettings.SetInt(SlotKey(r, s), -1);
            if (kept != n)
            {
                if (n < 0 || n > m_MaximumCharacterPerRoom) fixes.Add($"{CountKey(r)} {n} -> {kept}");
                StoredSettings.SetInt(CountKey(r), kept);
            }
        }
        string date = StoredSettings.GetString(SaveLastDate, NoDate);
        if (date != NoDate)
        {
            var read = ReadStart(date, StoredSettings.GetString(SaveLastDateUtc, ""), Clock().UtcDateTime, out _);
            if (read == StartRead.Unreadable) fixes.Add($"{SaveLastDate} \"{date}\" cannot be read; the reward counts as ready");
            else if (read == StartRead.FarFromNow) fixes.Add($"{SaveLastDate} \"{date}\" reads too far from now; the reward counts as ready");
        }
        if (fixes.Count == 0) return;
        Log.Warning("Hotel progress had values out of range, put right: " + string.Join("; ", fixes) + ".");
        StoredSettings.Save();
    }
}

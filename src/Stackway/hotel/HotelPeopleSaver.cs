using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;

namespace Stackway.Hotel;

/// <summary>
/// The one store of hotel progress, kept in the stored settings: the unlock flag, the rooms and who
/// lives in them, and the reward timer, which runs on the wall clock while the game is closed.
/// Lives on its own object in the start-up scene, so the level and the hotel share it.
/// </summary>
public class HotelPeopleSaver : Component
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

    public static HotelPeopleSaver Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<HotelPeopleSaver> InstanceSlot = new();

    public static event Action OnAddRoom { add => OnAddRoomSlot.Ref += value; remove => OnAddRoomSlot.Ref -= value; }
    private static readonly GameLocal<Action> OnAddRoomSlot = new();
    public static event Action OnClaim { add => OnClaimSlot.Ref += value; remove => OnClaimSlot.Ref -= value; }
    private static readonly GameLocal<Action> OnClaimSlot = new();
    public static event Action OnTimeEnd { add => OnTimeEndSlot.Ref += value; remove => OnTimeEndSlot.Ref -= value; }
    private static readonly GameLocal<Action> OnTimeEndSlot = new();

    /// <summary>The wall clock; tests move it.</summary>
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
    private bool m_FirstTimeEnd = true;
    private string m_DateSaved;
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
        for (int r = 0; r < rooms; r++) sum += CharacterCount(r);
        return sum;
    }

    public bool IsFull(int roomId) => CharacterCount(roomId) >= m_MaximumCharacterPerRoom;

    public float GetTimerSecond() => m_TimerCollect - m_CurrentTimerCollect;

    public float GetRatioTimer() => m_CurrentTimerCollect / m_TimerCollect;

    public bool CanClaim() => GetRatioTimer() >= 1f && AllPeopleCount() > 0;

    public void UnlockHotel()
    {
        if (StoredSettings.GetInt(SaveHotelUnlock, 0) == 1) return;
        StoredSettings.SetInt(SaveHotelUnlock, 1);
        StoredSettings.Save();
        // kept in memory only: while this store lives, the running timer reads as run out
        m_LastDate = new DateTime(2000, 1, 1, 1, 1, 1, DateTimeKind.Local);
        _lastUtc = m_LastDate.ToUniversalTime();
    }

    public void SetupTimer()
    {
        m_DateSaved = StoredSettings.GetString(SaveLastDate, NoDate);
        if (m_DateSaved != NoDate)
        {
            if (TryReadStart(m_DateSaved, StoredSettings.GetString(SaveLastDateUtc, ""), out var utc))
            {
                _lastUtc = utc;
                m_LastDate = utc.ToLocalTime();
            }
            else
            {
                // a start nobody can read counts as long ago: the reward is ready
                m_LastDate = DateTime.MinValue;
                _lastUtc = DateTime.MinValue;
            }
        }
        else StartTimer();
    }

    public void StartTimer()
    {
        if (m_DateSaved != NoDate) return;
        var now = Clock();
        m_LastDate = now.DateTime;
        _lastUtc = now.UtcDateTime;
        m_DateSaved = m_LastDate.ToString("G", CultureInfo.CurrentCulture);
        StoredSettings.SetString(SaveLastDate, m_DateSaved);
        StoredSettings.SetString(SaveLastDateUtc, _lastUtc.ToString("o", CultureInfo.InvariantCulture));
        StoredSettings.Save();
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
        double elapsed = (Clock().UtcDateTime - _lastUtc).TotalSeconds;
        // a clock set back reads as no time run
        m_CurrentTimerCollect = (float)Math.Clamp(elapsed, 0, m_TimerCollect);
        if (m_CurrentTimerCollect / m_TimerCollect >= 1f && m_FirstTimeEnd)
        {
            m_FirstTimeEnd = false;
            OnTimeEndSlot.Value?.Invoke();
        }
    }

    /// <summary>Houses the level's tower, top first, in the first rooms with space; who does not fit stays out.</summary>
    public void SaveChain()
    {
        var chain = GameBehaviour.Instance?.theChain;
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

    public void AddCharacter(int roomId, HotelModelScriptable characterModel)
    {
        int s = CharacterCount(roomId);
        StoredSettings.SetInt(SlotKey(roomId, s), characterModel._Id);
        StoredSettings.SetInt(CountKey(roomId), s + 1);
    }

    public void AddRoom()
    {
        _RoomCount = _RoomCount + 1;
        StoredSettings.Save();
        OnAddRoomSlot.Value?.Invoke();
    }

    public void ClearRoom(int roomId)
    {
        int n = CharacterCount(roomId);
        for (int s = 0; s < n; s++) StoredSettings.SetInt(SlotKey(roomId, s), -1);
        StoredSettings.SetInt(CountKey(roomId), 0);
    }

    public void ClearAllRooms()
    {
        int rooms = _RoomCount;
        for (int r = 0; r < rooms; r++) ClearRoom(r);
    }

    /// <summary>Pays every resident, empties the rooms and starts the next timer. Refused (nothing happens) unless <see cref="CanClaim"/>.</summary>
    public void ClaimReward(int multiplicator)
    {
        if (!CanClaim()) return;
        long pay = (long)multiplicator * AllPeopleCount() * m_CoinsPerPeople;
        var data = GameData.data;
        data.Coins = (int)Math.Clamp(data.Coins + pay, 0, int.MaxValue);
        Progress.Save(SavePoint.HotelClaim);
        ClearAllRooms();
        ClearTimer();
        StartTimer();
        OnClaimSlot.Value?.Invoke();
    }

    /// <summary>What one claim pays at this multiplicator, whether or not the timer has run out.</summary>
    public int ClaimSum(int multiplicator = 1) => (int)Math.Min(int.MaxValue, (long)multiplicator * AllPeopleCount() * m_CoinsPerPeople);

    /// <summary>
    /// Reads a stored start: the universal time written beside it when there is one, else the regional text
    /// in the current culture, then in the cultures the game speaks, then in any culture.
    /// </summary>
    internal static bool TryReadStart(string text, string utcText, out DateTime utc)
    {
        if (!string.IsNullOrEmpty(utcText)
            && DateTime.TryParse(utcText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc))
            return true;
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

    private static readonly string[] GameCultures = { "en-US", "en-GB", "fr-FR", "de-DE", "es-ES", "it-IT", "pt-BR", "ru-RU", "ja-JP", "zh-CN", "zh-TW" };

    private static IEnumerable<CultureInfo> ReadCultures()
    {
        yield return CultureInfo.CurrentCulture;
        yield return CultureInfo.InvariantCulture;
        foreach (var name in GameCultures)
        {
            CultureInfo c = null;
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
        if (date != NoDate && !TryReadStart(date, StoredSettings.GetString(SaveLastDateUtc, ""), out _))
            fixes.Add($"{SaveLastDate} \"{date}\" cannot be read; the reward counts as ready");
        if (fixes.Count == 0) return;
        Log.Warning("Hotel progress had values out of range, put right: " + string.Join("; ", fixes) + ".");
        StoredSettings.Save();
    }
}

using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;

namespace Stackway.Hotel;

/// <summary>
/// The store of hotel progress in the stored settings. For now only what the restart decision needs:
/// the unlock flag and the reward timer's ratio; the hotel issue builds the rooms and the timer.
/// </summary>
public class HotelPeopleSaver : Component
{
    public const string SaveHotelUnlock = "Hotel_Unlocked";
    public const string SaveRoomRoomCount = "Hotel_RoomCount";
    public const string SaveRoomCurrentCharacterCount = "Hotel_RoomCurrentCharacterCount";
    public const string SaveRoomCurrentCharacterId = "Hotel_CharacterId";
    public const string SaveLastDate = "Hotel_LastDate";

    public static HotelPeopleSaver Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<HotelPeopleSaver> InstanceSlot = new();

    /// <summary>Length of the reward timer in seconds (scene value, above 0).</summary>
    public float m_TimerCollect = 3600f;
    /// <summary>Elapsed timer seconds, within [0, <see cref="m_TimerCollect"/>].</summary>
    internal float m_CurrentTimerCollect;
    private DateTime m_LastDate;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsUnlocked() => StoredSettings.GetInt(SaveHotelUnlock, 0) != 0;

    public void UnlockHotel()
    {
        if (StoredSettings.GetInt(SaveHotelUnlock, 0) == 1) return;
        StoredSettings.SetInt(SaveHotelUnlock, 1);
        StoredSettings.Save();
        // kept in memory only: the first visit finds the timer already run out
        m_LastDate = new DateTime(2000, 1, 1, 1, 1, 1, DateTimeKind.Local);
    }

    public float GetRatioTimer() => m_CurrentTimerCollect / m_TimerCollect;

    internal DateTime LastDate => m_LastDate;
}

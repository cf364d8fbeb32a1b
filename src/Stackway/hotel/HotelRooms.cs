using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Hotel;

/// <summary>
/// One pooled floor object: shows one floor at a time, its decoration (chosen by the floor's index)
/// and the residents stored for that floor, the first in the middle and the next ones left and right.
/// </summary>
public sealed class HotelRooms : Component
{
    public int m_RoomId = -1;
    public Vector3 m_RoomScaling = Vector3.One;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 m_RoomRotation;
    /// <summary>x: the sideways step between residents; y and z: where they stand in the floor.</summary>
    public Vector3 m_PeopleOffset;
    public Template[] m_RoomsModel = Array.Empty<Template>();
    public RoomInformator? m_RoomSelected;
    public List<GameObject> m_Characters = new();
    /// <summary>The hotel's store, whose residents the floor shows; the hotel scene hands it over.</summary>
    public HotelPeopleSaver? Store;
    /// <summary>Where residents check in and out: the room's side walls, this far from its middle.</summary>
    public float m_DoorX = 0.8f;

    // floors stay hidden until the camera asks for them
    protected override void Awake() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        ClearCharacter(false);
        foreach (var g in _leaving) Destroy(g);
        _leaving.Clear();
    }

    public void InitRoom(int id)
    {
        m_RoomId = id;
        GameObject.Name = "Room_" + id;
        // a floor shown for another one: whoever was still leaving the old one is gone
        foreach (var g in _leaving) Destroy(g);
        _leaving.Clear();
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        m_RoomSelected = null;
        if (m_RoomsModel.Length > 0)
        {
            var go = m_RoomsModel[id % m_RoomsModel.Length].Instantiate(Transform);
            go.Transform.Position = Transform.Position;
            go.Transform.LocalScale = m_RoomScaling;
            go.Transform.Rotation = MathX.Euler(m_RoomRotation);
            m_RoomSelected = go.GetComponent<RoomInformator>();
            m_RoomSelected?.UpdateRoomInformation(id);
        }
        LoadCharacters();
    }

    public void LoadCharacters()
    {
        ClearCharacter(false);
        var store = Store;
        var manager = HotelManager.Instance;
        if (store == null || manager == null) return;
        int n = store.CharacterCount(m_RoomId);
        for (int s = 0; s < n; s++)
        {
            int id = store.CharacterId(m_RoomId, s);
            var model = FirstWithId(manager.m_HotelModelDatas, id);
            if (model?._HotelModelPrefab == null) continue;
            var character = model._HotelModelPrefab.Instantiate();
            character.Transform.Position = Transform.Position + PeoplePlace(s, m_PeopleOffset);
            var life = character.AddComponent<HotelResident>();
            life.Seed = m_RoomId * 31 + s;
            // housed since the hotel last showed them: they walk in from the nearer wall
            if (store.TakeArrival(m_RoomId, s)) life.CheckIn(DoorFor(character.Transform.Position.X));
            m_Characters.Add(character);
        }
    }

    private static HotelModelScriptable? FirstWithId(HotelModelScriptable[] models, int id)
    {
        foreach (var m in models)
            if (m != null && m._Id == id) return m;
        return null;
    }

    /// <summary>
    /// Where slot <paramref name="slot"/> stands from the floor's position: the first in the middle, then
    /// alternately left and right at a growing distance (x offsets 0, −1, +1, −2, +2 … steps).
    /// </summary>
    public static Vector3 PeoplePlace(int slot, Vector3 offset)
    {
        int side = slot % 2 == 0 ? 1 : -1;
        // the even slots before this one: 0, 1, 1, 2, 2, 3 … for slots 0, 1, 2, 3, 4, 5
        int d = (slot + 1) / 2;
        return new Vector3(side * d * offset.X, offset.Y, offset.Z);
    }

    private float DoorFor(float x) => Transform.Position.X + (x < Transform.Position.X ? -m_DoorX : m_DoorX);

    /// <summary>Takes the residents off the floor. After a claim (<paramref name="checkOut"/>) they wave and walk
    /// out through the nearer wall, each removing itself there; otherwise they go at once.</summary>
    public void ClearCharacter(bool checkOut)
    {
        foreach (var c in m_Characters)
        {
            if (checkOut && !c.IsDestroyed && c.GetComponent<HotelResident>() is { } life) life.CheckOut(DoorFor(c.Transform.Position.X));
            else Destroy(c);
        }
        // the leavers belong to nobody now: a floor shown again later must not remove them twice
        if (checkOut) _leaving.AddRange(m_Characters);
        m_Characters.Clear();
        if (checkOut && m_RoomSelected != null && !m_RoomSelected.IsDestroyed) m_RoomSelected.ClearRoom();
    }

    private readonly List<GameObject> _leaving = new();

    /// <summary>Residents still on their way out.</summary>
    public int LeavingCount
    {
        get
        {
            _leaving.RemoveAll(g => g.IsDestroyed);
            return _leaving.Count;
        }
    }
}

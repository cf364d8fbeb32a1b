using Stackway.Engine.Scenes;

namespace Stackway.Hotel;

/// <summary>A kind of hotel resident: the id its room slots store, and the character shown in the room.</summary>
public sealed class HotelModelScriptable
{
    /// <summary>Stored in the slot keys; the character template's own id (skins 0 and up, specials 100 and up).</summary>
    public int _Id;
    /// <summary>The character that stands in a room: the same template the road uses.</summary>
    public Template _HotelModelPrefab = null!; // set by the templates that make the kinds
}

/// <summary>Every hotel resident kind the game has, the way the hotel scene loads them.</summary>
public static class HotelModels
{
    public static IReadOnlyList<HotelModelScriptable> All => Level.LevelTemplates.Shared.hotelModels;

    public static HotelModelScriptable? Find(int id)
    {
        foreach (var m in All)
            if (m._Id == id) return m;
        return null;
    }
}

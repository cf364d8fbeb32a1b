using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Stackway.Config;

namespace Stackway.Core;

/// <summary>
/// The player's progress and preferences. One instance lives in <see cref="data"/>; everything reads and
/// writes it directly. Public fields are the save file's elements, in this order, followed by <see cref="Coins"/>.
/// </summary>
[Serializable]
public class GameData
{
    /// <summary>The current record: defaults until the save file is loaded over it.</summary>
    public static ref GameData data => ref dataSlot.Ref;
    private static readonly GameLocal<GameData> dataSlot = new(() => new GameData());

    /// <summary>Raised on every assignment to <see cref="Coins"/> with the new balance (not the change).</summary>
    public static event Action<int> EventOnCoinIncrease { add => EventOnCoinIncreaseSlot.Ref += value; remove => EventOnCoinIncreaseSlot.Ref -= value; }
    private static readonly GameLocal<Action<int>?> EventOnCoinIncreaseSlot = new();

    public int level;
    public List<int> humans = new List<int>();
    public bool hapticsMuted;
    public bool soundMuted;
    public int attempt;
    public int numParkHumans = 1;
    public bool hasDied;
    public int skinID = 1;
    public int points;
    public int bestScore;
    public float currentRewardProgress;
    public int currentRewardIndex;
    public int previousRewardSkinId;

    private int m_Coins;

    public int Coins
    {
        get => m_Coins;
        set
        {
            // store first so a subscriber reading Coins sees the new balance
            m_Coins = value;
            EventOnCoinIncreaseSlot.Value?.Invoke(value);
        }
    }

    /// <summary>Highest level a record may hold; the level tables wrap long before it.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Most saved characters a record may hold (<see cref="ConfigRanges.MaxSavedHumans"/>, which the configuration may ask for at most).</summary>
    public const int MaxSavedHumans = ConfigRanges.MaxSavedHumans;
    /// <summary>Skins a record may wear, 0 … SkinCount − 1: as many as the level's character templates.</summary>
    public const int SkinCount = 24;
    /// <summary>Special characters are stored as -1 … -3, skins from 0.</summary>
    private const int LowestSpecialCharacter = -3;

    /// <summary>
    /// Puts every field back in its range, one by one, keeping what was valid: a negative level, a number
    /// that is not finite, a skin that does not exist, a list too long to build. Returns the names of the
    /// fields it changed (none for a record the game wrote itself).
    /// </summary>
    public List<string> Repair()
    {
        var fresh = new GameData();
        var changed = new List<string>();
        void Fix<T>(string name, ref T field, T value)
        {
            if (EqualityComparer<T>.Default.Equals(field, value)) return;
            field = value;
            changed.Add(name);
        }
        int skins = SkinCount;

        Fix(nameof(level), ref level, Math.Clamp(level, 0, MaxLevel));
        Fix(nameof(attempt), ref attempt, Math.Max(0, attempt));
        Fix(nameof(numParkHumans), ref numParkHumans, numParkHumans < 0 ? fresh.numParkHumans : numParkHumans);
        Fix(nameof(skinID), ref skinID, skinID >= 0 && skinID < skins ? skinID : 0);
        Fix(nameof(points), ref points, Math.Max(0, points));
        Fix(nameof(bestScore), ref bestScore, Math.Max(0, bestScore));
        Fix(nameof(currentRewardProgress), ref currentRewardProgress,
            float.IsFinite(currentRewardProgress) ? Math.Clamp(currentRewardProgress, 0f, 1f) : 0f);
        Fix(nameof(currentRewardIndex), ref currentRewardIndex, Math.Max(0, currentRewardIndex));
        Fix(nameof(previousRewardSkinId), ref previousRewardSkinId,
            previousRewardSkinId >= -1 && previousRewardSkinId < skins ? previousRewardSkinId : fresh.previousRewardSkinId);

        var kept = (humans ?? new List<int>()).Where(id => id >= LowestSpecialCharacter && id < skins).ToList();
        // the top of the tower is the end of the list: keep that end
        if (kept.Count > MaxSavedHumans) kept.RemoveRange(0, kept.Count - MaxSavedHumans);
        if (humans == null || kept.Count != humans.Count) changed.Add(nameof(humans));
        humans = kept;

        if (m_Coins < 0)
        {
            Coins = 0;
            changed.Add(nameof(Coins));
        }
        return changed;
    }

    /// <summary>A copy sharing nothing with this record (the tower list is copied); no coin event is raised.</summary>
    public GameData Copy()
    {
        var copy = (GameData)MemberwiseClone();
        // a record read but not yet repaired may have no list: the copy keeps that
        copy.humans = humans == null ? null! : new List<int>(humans);
        return copy;
    }

    private static XmlSerializer? _serializer;
    private static XmlSerializer Serializer => _serializer ??= new XmlSerializer(typeof(GameData));

    /// <summary>Makes the serializer (it writes its code at run time: tens of ms), writes a record and reads
    /// one back; thread-safe, for start-up's other cores. The record read holds no coins, whose setter
    /// would raise the coin event.</summary>
    internal static void PrepareSerializer()
    {
        _ = ToXml(new GameData());
        _ = FromXml(new MemoryStream("<GameData><humans><int>0</int></humans></GameData>"u8.ToArray(), writable: false));
    }

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(false),
        Indent = true,
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>The record as the save file's XML document (UTF-8, indented, with declaration).</summary>
    public static byte[] ToXml(GameData record)
    {
        using var ms = new MemoryStream();
        using (var w = XmlWriter.Create(ms, WriterSettings))
            Serializer.Serialize(w, record);
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a record written by <see cref="ToXml"/>. Missing elements keep their defaults, unknown ones
    /// are skipped. Throws <see cref="InvalidOperationException"/> when the document is not a readable record.
    /// </summary>
    public static GameData FromXml(Stream stream) => FromXml(stream, out _);

    /// <summary>
    /// As <see cref="FromXml(Stream)"/>; a whole number too large for its field is read as the field's
    /// largest (or smallest) value instead of failing the whole record, and <paramref name="clamped"/>
    /// names the fields that had one, for <see cref="Repair"/>'s report.
    /// </summary>
    public static GameData FromXml(Stream stream, out List<string> clamped)
    {
        XDocument doc;
        using (var r = XmlReader.Create(stream, ReaderSettings))
            doc = XDocument.Load(r);
        clamped = ClampOverflowingInts(doc);
        using var fixedReader = doc.CreateReader();
        return (GameData?)Serializer.Deserialize(fixedReader) ?? throw new InvalidOperationException("The document holds no record.");
    }

    // the record's int elements, as the serializer names them: fields, the Coins property, and humans' entries
    private static readonly HashSet<string> IntElements = typeof(GameData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(int)).Select(f => f.Name)
        .Append(nameof(Coins)).ToHashSet(StringComparer.Ordinal);

    private static List<string> ClampOverflowingInts(XDocument doc)
    {
        var clamped = new List<string>();
        if (doc.Root is not { Name.LocalName: nameof(GameData) } root) return clamped;
        foreach (var e in root.Elements())
        {
            if (e.Name.NamespaceName.Length != 0) continue;
            string name = e.Name.LocalName;
            if (IntElements.Contains(name))
            {
                if (ClampOverflow(e)) clamped.Add(name);
            }
            else if (name == nameof(humans))
            {
                bool any = false;
                foreach (var entry in e.Elements("int")) any |= ClampOverflow(entry);
                if (any) clamped.Add(name);
            }
        }
        return clamped;
    }

    // a whole number in the serializer's form (XML blanks around, an optional sign) that does not fit an int
    private static bool ClampOverflow(XElement e)
    {
        if (e.HasElements) return false;
        string t = e.Value.Trim(' ', '\t', '\n', '\r');
        int digits = t.Length > 0 && (t[0] == '-' || t[0] == '+') ? 1 : 0;
        if (t.Length == digits || t.AsSpan(digits).IndexOfAnyExceptInRange('0', '9') >= 0) return false;
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return false;
        e.Value = (t[0] == '-' ? int.MinValue : int.MaxValue).ToString(CultureInfo.InvariantCulture);
        return true;
    }
}

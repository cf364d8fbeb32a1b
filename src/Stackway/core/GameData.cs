using System.Text;
using System.Xml;
using System.Xml.Serialization;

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
    private static readonly GameLocal<Action<int>> EventOnCoinIncreaseSlot = new();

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

    private static XmlSerializer _serializer;
    private static XmlSerializer Serializer => _serializer ??= new XmlSerializer(typeof(GameData));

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
    public static GameData FromXml(Stream stream)
    {
        using var r = XmlReader.Create(stream, ReaderSettings);
        return (GameData)Serializer.Deserialize(r) ?? throw new InvalidOperationException("The document holds no record.");
    }
}

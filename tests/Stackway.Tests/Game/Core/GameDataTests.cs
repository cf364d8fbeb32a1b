/*
 * Pins down the XML form of the GameData record and the behaviour of its coin event. Records go
 * out through GameData.ToXml and come back through FromXml; the output is compared with a plain
 * XmlSerializer, and records are compared through their Snapshot text. Hand-made and trimmed
 * documents show which defaults fill in for missing elements. The coin tests subscribe to a static
 * event and detach in a finally block, so a failed assertion does not leave a handler behind.
 */
using System.Text;
using System.Xml.Linq;
using System.Xml.Serialization;
using Stackway.Core;

namespace Stackway.Tests.Game.Core;

public class GameDataTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The order in which the elements must be written. A field added to GameData also needs its
    /// place here and in Snapshot, or the order check fails and the round trip does not cover it.
    /// </summary>
    private static readonly string[] FileOrder =
    {
        "level", "humans", "hapticsMuted", "soundMuted", "attempt", "numParkHumans", "hasDied", "skinID",
        "points", "bestScore", "currentRewardProgress", "currentRewardIndex", "previousRewardSkinId", "Coins",
    };

    /// <summary>
    /// Turns a record into one comparable line, also used by GameDataFileTests. The R format writes
    /// a float so that it parses back to the same value, so even the smallest difference in
    /// progress shows.
    /// </summary>
    internal static string Snapshot(GameData d) =>
        $"level={d.level} humans=[{string.Join(",", d.humans)}] haptics={d.hapticsMuted} sound={d.soundMuted} " +
        $"attempt={d.attempt} park={d.numParkHumans} died={d.hasDied} skin={d.skinID} points={d.points} " +
        $"best={d.bestScore} progress={d.currentRewardProgress:R} index={d.currentRewardIndex} " +
        $"prevSkin={d.previousRewardSkinId} coins={d.Coins}";

    private static GameData Read(string xml) => GameData.FromXml(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    /// <summary>
    /// Builds a new record on each call, so a test may alter one without affecting another. The
    /// fields differ from the defaults except soundMuted and numParkHumans, and 0.1 has no exact
    /// binary form, which puts the float's round trip to the test.
    /// </summary>
    private static GameData Populated() => new()
    {
        level = 12,
        humans = new List<int> { 3, -1, -2, 0 },
        hapticsMuted = true,
        soundMuted = false,
        attempt = 5,
        numParkHumans = 1,
        hasDied = true,
        skinID = 7,
        points = -4,
        bestScore = 99,
        currentRewardProgress = 0.1f,
        currentRewardIndex = 3,
        previousRewardSkinId = 2,
        Coins = 1234,
    };

    /// <summary>
    /// Two defaults are not zero, false or empty: numParkHumans and skinID both start at 1.
    /// </summary>
    [Fact]
    public void NewRecordHasTheDocumentedDefaults()
    {
        Assert.Equal(
            "level=0 humans=[] haptics=False sound=False attempt=0 park=1 died=False skin=1 points=0 best=0 " +
            "progress=0 index=0 prevSkin=0 coins=0",
            Snapshot(new GameData()));
    }

    /// <summary>
    /// Comparing with a plain serializer guards the format: a faster or custom writer has to
    /// produce the same elements and attributes. The theory passes a name and the record is built
    /// inside the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void WrittenFileMatchesAPlainSerializerAndReadsBack(string name)
    {
        GameData record = name == "default" ? new GameData() : Populated();
        byte[] bytes = GameData.ToXml(record);
        string text = Encoding.UTF8.GetString(bytes);

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text);
        var ours = XDocument.Parse(text);
        var plainWriter = new StringWriter();
        new XmlSerializer(typeof(GameData)).Serialize(plainWriter, record);
        var plain = XDocument.Parse(plainWriter.ToString());
        // Only the roots are compared, because the declarations differ: a StringWriter reports
        // UTF-16, while ToXml writes UTF-8.
        Assert.True(XNode.DeepEquals(plain.Root, ours.Root), text);

        XElement root = ours.Root;
        Assert.Equal("GameData", root.Name.LocalName);
        Assert.Equal("http://www.w3.org/2001/XMLSchema-instance", (string)root.Attribute(XNamespace.Xmlns + "xsi"));
        Assert.Equal("http://www.w3.org/2001/XMLSchema", (string)root.Attribute(XNamespace.Xmlns + "xsd"));
        Assert.Equal(FileOrder, root.Elements().Select(e => e.Name.LocalName));

        Assert.Equal(Snapshot(record), Snapshot(GameData.FromXml(new MemoryStream(bytes))));
    }

    public static TheoryData<string> Records() => new() { "default", "populated" };

    /// <summary>
    /// Two thirds as a float must be written as 0.6666667, the shortest text that reads back to the
    /// same value.
    /// </summary>
    [Fact]
    public void ValueFormsAreDecimalTrueFalseShortestFloatAndIntChildren()
    {
        var d = Populated();
        d.currentRewardProgress = 2f / 3f;
        XElement root = XDocument.Parse(Encoding.UTF8.GetString(GameData.ToXml(d))).Root;
        string V(string n) => root.Element(n).Value;

        Assert.Equal("12", V("level"));
        Assert.Equal("-4", V("points"));
        Assert.Equal("true", V("hapticsMuted"));
        Assert.Equal("false", V("soundMuted"));
        Assert.Equal("0.6666667", V("currentRewardProgress"));
        Assert.Equal("1234", V("Coins"));
        Assert.Equal(new[] { "int", "int", "int", "int" }, root.Element("humans").Elements().Select(e => e.Name.LocalName));
        Assert.Equal("3 -1 -2 0", string.Join(" ", root.Element("humans").Elements().Select(e => e.Value)));

        XElement empty = XDocument.Parse(Encoding.UTF8.GetString(GameData.ToXml(new GameData()))).Root.Element("humans");
        // IsEmpty is true only for the self-closing form, so an empty list must be written as
        // <humans /> and not as a start and end tag pair.
        Assert.True(empty.IsEmpty);
        Assert.Equal("0", XDocument.Parse(Encoding.UTF8.GetString(GameData.ToXml(new GameData()))).Root.Element("currentRewardProgress").Value);
    }

    /// <summary>
    /// An unknown element is skipped along with its children, and the elements after it are still
    /// read. Missing ones keep their defaults, including 1 for park and skin.
    /// </summary>
    [Fact]
    public void HandWrittenDocumentSkipsUnknownElementsAndKeepsDefaultsForMissingOnes()
    {
        // The raw string drops the indentation of its closing quotes, so the XML declaration
        // starts at the very first character, where XML requires it.
        var d = Read("""
            <?xml version="1.0" encoding="utf-8"?>
            <GameData xmlns:xsd="http://www.w3.org/2001/XMLSchema" xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance">
              <level>4</level>
              <somethingNew>ignored<deeper /></somethingNew>
              <humans><int>2</int><int>-2</int><int>5</int></humans>
              <soundMuted>true</soundMuted>
              <currentRewardProgress>0.55</currentRewardProgress>
              <Coins>321</Coins>
            </GameData>
            """);
        Assert.Equal(
            "level=4 humans=[2,-2,5] haptics=False sound=True attempt=0 park=1 died=False skin=1 points=0 best=0 " +
            "progress=0.55 index=0 prevSkin=0 coins=321",
            Snapshot(d));
    }

    /// <summary>
    /// One element is removed from an otherwise full document, so the expected record differs in
    /// that field alone: coins 0 instead of 1234, or skin 1 instead of 7.
    /// </summary>
    [Fact]
    public void MissingCoinsGivesZeroAndMissingSkinGivesOneWithNoOtherChange()
    {
        var full = Populated();
        XDocument doc = XDocument.Parse(Encoding.UTF8.GetString(GameData.ToXml(full)));

        // The constructor makes a deep copy, so the removal leaves doc whole for the skin case
        // below.
        var noCoins = new XDocument(doc);
        noCoins.Root.Element("Coins").Remove();
        var expectNoCoins = Populated();
        expectNoCoins.Coins = 0;
        Assert.Equal(Snapshot(expectNoCoins), Snapshot(Read(noCoins.ToString())));

        var noSkin = new XDocument(doc);
        noSkin.Root.Element("skinID").Remove();
        var expectNoSkin = Populated();
        expectNoSkin.skinID = 1;
        Assert.Equal(Snapshot(expectNoSkin), Snapshot(Read(noSkin.ToString())));
    }

    [Fact]
    public void CoinAssignmentsNotifyTheNewBalanceIncludingDecreasesAndLoads()
    {
        var seen = new List<(int Arg, int Stored)>();
        var record = new GameData();
        // Records the stored balance next to the argument, which proves that the new value is
        // already in place when listeners are called.
        Action<int> handler = c => seen.Add((c, record.Coins));
        record.Coins = 10; // nobody listening yet: must not throw

        GameData.EventOnCoinIncrease += handler;
        try
        {
            record.Coins = 500;
            record.Coins = 120;
            // Assigning the same amount again still notifies: the event follows assignments, not
            // changes.
            record.Coins = 120;
            Assert.Equal(new[] { (500, 500), (120, 120), (120, 120) }, seen);

            seen.Clear();
            // Loading assigns Coins and so raises the event once. Only Arg is checked, because the
            // handler reads the balance of record and not of the one being loaded.
            var loaded = Read("<GameData><level>2</level><Coins>77</Coins></GameData>");
            Assert.Equal(77, Assert.Single(seen).Arg);
            Assert.Equal(77, loaded.Coins);

            seen.Clear();
            // Without a Coins element nothing is assigned, so no event comes even though the
            // balance ends at 0.
            Read("<GameData><level>2</level></GameData>");
            Assert.Empty(seen);
        }
        finally
        {
            GameData.EventOnCoinIncrease -= handler;
        }
    }

    [Fact]
    public async Task PreparingTheSerializerOnAnotherThreadTouchesNeitherTheRecordNorTheCoinEvent()
    {
        // Set before the handler is attached, so this assignment does not count among the events
        // seen. The value 42 also makes a reset of the record visible in the snapshot.
        GameData.data.Coins = 42;
        var before = Snapshot(GameData.data);
        var seen = new List<int>();
        Action<int> handler = seen.Add;
        GameData.EventOnCoinIncrease += handler;
        try
        {
            // start-up runs it on the thread pool, where the game's instance flows along
            await Task.Run(GameData.PrepareSerializer);
            Assert.Empty(seen);
            Assert.Equal(before, Snapshot(GameData.data));
        }
        finally
        {
            GameData.EventOnCoinIncrease -= handler;
        }
    }
}

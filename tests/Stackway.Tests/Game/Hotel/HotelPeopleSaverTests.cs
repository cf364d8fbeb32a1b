/*
 * Checks the hotel's store on its own, without the game booted: housing guests, the reward timer,
 * paying a claim, and reading back what was saved. The constructor points the settings at a
 * temporary folder, gives the store a clock that reads _now, and captures the log; NewStore then
 * creates a store and runs its first frame. Tests move time by assigning _now and running a frame,
 * since the store notices a timer's end or a clock set back on a frame. Restart and Runtime.Reset
 * stand for closing the game, after which a new store has to rebuild its state from the settings.
 */
using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Hotel;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Hotel;

public class HotelPeopleSaverTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;
    /// <summary>
    /// The offset is not zero on purpose of the checks: wall-clock text and UTC text of this
    /// instant differ by an hour, so a mix-up of the two shows.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 25, 15, 0, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// The folder and settings must be in place before a test creates a store, because a starting
    /// store reads its saved state and writes its timer's start. The switch has to be on as well,
    /// or the store would remove itself on its first frame.
    /// </summary>
    public HotelPeopleSaverTests()
    {
        Runtime.RethrowExceptions = true;
        DataFolder.Current = _tmp.Path;
        StoredSettings.Store = new SettingsStore(_tmp.File("settings.json"));
        GameData.data = new GameData();
        Configs.LegacyABTests.Hotel = true;
        // The lambda reads the field at each call, so assigning _now moves the time for a store
        // that already exists.
        HotelPeopleSaver.Clock = () => _now;
        _capture = Log.Capture(_log);
    }

    public void Dispose()
    {
        _capture.Dispose();
        Runtime.RethrowExceptions = false;
        _tmp.Dispose();
    }

    /// <summary>A store that has started (its timer set up) and run one frame.</summary>
    private HotelPeopleSaver NewStore(int rooms = 2, int perPerson = 5, float timer = 3600)
    {
        // Rooms, coins and timer length are set between adding the component and its first frame,
        // because the store sets itself up from them on that frame.
        var store = new GameObject("Hotel").AddComponent<HotelPeopleSaver>(h => h.Progress = Progress.Current);
        store.m_StartRoomCount = rooms;
        store.m_CoinsPerPeople = perPerson;
        store.m_TimerCollect = timer;
        _host.Frame();
        return store;
    }

    /// <summary>
    /// An unknown id throws here, so a mistake in a test's data is not taken for a guest the store
    /// refused to house.
    /// </summary>
    private static List<HotelModelScriptable> Models(params int[] ids) =>
        ids.Select(id => HotelModels.Find(id) ?? throw new ArgumentException("no model " + id)).ToList();

    /// <summary>
    /// Reads only the slots below the room's count, so a comparison with an array checks number,
    /// ids and order at once.
    /// </summary>
    private static int[] Room(HotelPeopleSaver s, int r) =>
        Enumerable.Range(0, s.CharacterCount(r)).Select(i => s.CharacterId(r, i)).ToArray();

    /// <summary>
    /// Covers the whole test since the constructor, restarts included, so a test that wants only
    /// later warnings subtracts an earlier count.
    /// </summary>
    private List<string> Warnings() => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void AFirstRunStartsWithTheStartingRoomsEmptyAndTheTimerRunning()
    {
        var s = NewStore(rooms: 2);

        Assert.Equal(2, s._RoomCount);
        Assert.Equal(0, s.AllPeopleCount());
        Assert.False(s.IsUnlocked());
        // The fallback is a text no date can equal, so a key that was never written fails the
        // comparison below.
        string stored = StoredSettings.GetString(HotelPeopleSaver.SaveLastDate, "NULL");
        Assert.Equal(_now.DateTime.ToString("G", CultureInfo.CurrentCulture), stored);
        Assert.Equal(0f, s.GetRatioTimer());
        // A second SettingsStore on the same file sees only what reached the disk, which shows
        // that the start was saved and not just held in memory.
        Assert.True(new SettingsStore(_tmp.File("settings.json")).HasKey(HotelPeopleSaver.SaveLastDate));
    }

    [Fact]
    public void HousingFillsRoomsInOrderDropsWhoDoesNotFitAndAppendsLater()
    {
        var s = NewStore(rooms: 2);

        // Seven guests for two rooms of three: ids 0 to 5 fill both rooms in order and id 6 finds
        // no place.
        s.SaveModels(Models(0, 1, 2, 3, 4, 5, 6));
        Assert.Equal(new[] { 0, 1, 2 }, Room(s, 0));
        Assert.Equal(new[] { 3, 4, 5 }, Room(s, 1));

        s.ClearRoom(1);
        s.SaveModels(Models(7));
        // Room 0 is still full and room 1 holds only 7, so 8 and 100 take its last two slots and
        // 101 is dropped. The total ends at six again.
        s.SaveModels(Models(8, 100, 101));
        Assert.Equal(new[] { 0, 1, 2 }, Room(s, 0));
        Assert.Equal(new[] { 7, 8, 100 }, Room(s, 1));
        Assert.Equal(6, s.AllPeopleCount());
    }

    [Fact]
    public void RoomTenUsesItsNumberInTheKeys()
    {
        // Eleven rooms make index 10 valid, the first with two digits. The fallback -9 differs
        // from the -1 of an emptied slot, so a missing key cannot pass for a stored value.
        var s = NewStore(rooms: 11);
        s.AddCharacter(10, Models(4)[0]);

        Assert.Equal(1, StoredSettings.GetInt("Hotel_RoomCurrentCharacterCount10", -9));
        Assert.Equal(4, StoredSettings.GetInt("Hotel_CharacterId10_0", -9));
    }

    [Fact]
    public void AClaimPaysOnceEmptiesTheRoomsAndStartsTheNextTimer()
    {
        var s = NewStore(rooms: 2, perPerson: 5, timer: 3600);
        s.SaveModels(Models(0, 1, 2, 3));
        GameData.data.Coins = 7;
        int claims = 0;
        HotelPeopleSaver.OnClaim += () => claims++;

        _now = _now.AddHours(2);
        _host.Frame();
        Assert.True(s.CanClaim());
        // Four guests at 5 coins, doubled, pay 40, which brings the 7 coins to 47.
        s.ClaimReward(2);
        // pressed twice in one frame: the second finds nothing to pay
        s.ClaimReward(2);

        Assert.Equal(7 + 40, GameData.data.Coins);
        Assert.Equal(1, claims);
        Assert.Equal(0, s.AllPeopleCount());
        // These are the last slot used in room 0 and the only one used in room 1. Clearing writes
        // -1 over the ids and does not merely lower the counts.
        Assert.Equal(-1, StoredSettings.GetInt("Hotel_CharacterId0_2", -9));
        Assert.Equal(-1, StoredSettings.GetInt("Hotel_CharacterId1_0", -9));
        // The next timer starts at the moment of the claim, two hours after the old start, and not
        // at the moment the old one ran out.
        Assert.Equal(_now.DateTime.ToString("G", CultureInfo.CurrentCulture), StoredSettings.GetString(HotelPeopleSaver.SaveLastDate));
        Assert.Equal(0f, s.GetRatioTimer());
        // The balance is in the save file as soon as the claim is made, so closing the game right
        // after it loses no coins.
        Assert.Contains("<Coins>47</Coins>", File.ReadAllText(GameDataFile.SavePath));
    }

    [Fact]
    public void TheTimerRunningOutRaisesItsEventOnceAndWithNobodyHousedThereIsNothingToClaim()
    {
        var s = NewStore(timer: 60);
        int ends = 0;
        HotelPeopleSaver.OnTimeEnd += () => ends++;
        GameData.data.Coins = 3;

        _now = _now.AddSeconds(59);
        _host.Frame();
        Assert.Equal(0, ends);
        // 59 seconds were still short of the 60; two more make 61, and of the three frames that
        // see the timer run out only the first may raise the event.
        _now = _now.AddSeconds(2);
        _host.RunFrames(3);

        Assert.Equal(1, ends);
        // 61 of 60 seconds have passed, yet the ratio stops at 1.
        Assert.Equal(1f, s.GetRatioTimer());
        Assert.False(s.CanClaim());
        s.ClaimReward(1);
        Assert.Equal(3, GameData.data.Coins);
    }

    /// <summary>The game closed and started again on the same data folder: only what was saved comes back.</summary>
    private HotelPeopleSaver Restart(float timer = 3600)
    {
        // Reset drops the running objects, and the settings are read from the file again, so a
        // value set but never saved is lost as it would be in a real restart. The captured log is
        // kept.
        Runtime.Reset();
        StoredSettings.Store = new SettingsStore(_tmp.File("settings.json"));
        return NewStore(timer: timer);
    }

    /// <summary>
    /// The exact form the store uses for its UTC key; the invariant round-trip format keeps the
    /// comparison independent of the current culture.
    /// </summary>
    private static string UtcText(DateTimeOffset t) => t.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    [Theory]
    // case, minutes into the timer at start (-1: run out), warnings, and whether the start is stored anew as now
    [InlineData("running for half an hour", 30, 0, false)]
    [InlineData("started ten years ahead of the clock", 0, 1, true)]
    [InlineData("an older save's text an hour ahead", 0, 1, true)]
    [InlineData("an older save's text from 1970", -1, 1, false)]
    [InlineData("an older save's text in another calendar (year 2570)", -1, 1, false)]
    [InlineData("first visit, closed on arrival", -1, 0, false)]
    public void TheTimerAtAStartReadsTheStoredStartAsTheClockAllows(string stored, int minutesIn, int warnings, bool restartedNow)
    {
        // The culture is fixed because the older saves' texts are written and parsed by regional
        // format; the finally block puts the former one back for other tests.
        var en = CultureInfo.GetCultureInfo("en-US");
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = en;
        try
        {
            switch (stored)
            {
                case "running for half an hour":
                    // The store saves its own start at the current time, so after 30 minutes a
                    // restart must find 1800 of 3600 seconds gone, a ratio of 0.5.
                    NewStore(timer: 3600);
                    _now = _now.AddMinutes(30);
                    break;
                case "started ten years ahead of the clock":
                    // a claim made with the clock ten years ahead, then the clock set right
                    _now = _now.AddYears(10);
                    NewStore(timer: 3600);
                    _now = _now.AddYears(-10);
                    break;
                case "an older save's text an hour ahead":
                    // Only the text key is set, as in an older save. An hour ahead of the clock
                    // cannot be a real start, so the timer begins again from now with a warning.
                    StoredSettings.SetString(HotelPeopleSaver.SaveLastDate, _now.LocalDateTime.AddHours(1).ToString("G", en));
                    break;
                case "an older save's text from 1970":
                    StoredSettings.SetString(HotelPeopleSaver.SaveLastDate, "1/1/1970 12:00:00 AM");
                    break;
                case "an older save's text in another calendar (year 2570)":
                    // what a device on the Buddhist calendar wrote, read on the Gregorian one
                    StoredSettings.SetString(HotelPeopleSaver.SaveLastDate, _now.LocalDateTime.AddMinutes(-10).ToString("G", CultureInfo.GetCultureInfo("th-TH")));
                    break;
                case "first visit, closed on arrival":
                    // Unlocking stores a start long past so that the first reward is ready at
                    // once. That is a normal state, so it has to survive the restart without a
                    // warning.
                    NewStore(timer: 3600).UnlockHotel();
                    _host.Frame();
                    _now = _now.AddMinutes(1);
                    break;
            }
            // The cases that call SetString changed only the settings in memory, and Restart reads
            // the file, so without this they would test an empty save.
            StoredSettings.Save();
            // Counted after the setup, so that only warnings caused by the restart are compared
            // with the row.
            int warned = Warnings().Count;

            var s = Restart();
            _host.Frame();

            Assert.Equal(minutesIn < 0 ? 1f : minutesIn * 60 / 3600f, s.GetRatioTimer(), 3);
            Assert.Equal(warnings, Warnings().Count - warned);
            if (restartedNow) Assert.Equal(UtcText(_now), StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc));
            // whatever was stored, the timer runs: an hour later the reward is ready, and no more warnings
            _now = _now.AddHours(1);
            // An hour is the whole timer, so even a start stored anew as now has run out. This is
            // what rules out a bad stored value blocking the reward for good.
            _host.RunFrames(2);
            Assert.Equal(1f, s.GetRatioTimer());
            Assert.Equal(warnings, Warnings().Count - warned);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void AClockSetBackWhileTheGameRunsRestartsTheTimerFromThenWithOneWarning()
    {
        var s = NewStore(timer: 3600);
        int ends = 0;
        HotelPeopleSaver.OnTimeEnd += () => ends++;
        _now = _now.AddHours(2);
        _host.Frame();
        Assert.Equal(1, ends);

        // Five hours back from two hours after the start is three hours before it, so the stored
        // start now lies in the future.
        var back = _now.AddHours(-5);
        _now = back;
        // Three frames see the set-back clock, but the first stores a new start, so the later ones
        // find nothing wrong and the warning stays single.
        _host.RunFrames(3);
        Assert.Equal(0f, s.GetRatioTimer());
        Assert.Single(Warnings(), w => w.Contains("later than the clock"));
        Assert.Equal(UtcText(back), StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc));
        // the restarted timer runs out again, and says so again
        _now = back.AddMinutes(30);
        _host.Frame();
        Assert.Equal(0.5f, s.GetRatioTimer(), 3);
        // A full hour after the restart the event fires again, so the count goes from 1 to 2:
        // raising it once applies to each run of the timer, not to the store's whole life.
        _now = back.AddHours(1);
        _host.Frame();
        Assert.Equal(2, ends);
        Assert.Single(Warnings());
    }

    /// <summary>
    /// The last row fixes the order of the reasons: with the timer running and nobody housed, the
    /// answer is NotYet.
    /// </summary>
    [Theory]
    // housed, run out: what a claim pays, and why it pays nothing
    [InlineData(true, true, HotelPeopleSaver.ClaimRefusal.None)]
    [InlineData(true, false, HotelPeopleSaver.ClaimRefusal.NotYet)]
    [InlineData(false, true, HotelPeopleSaver.ClaimRefusal.NobodyHoused)]
    [InlineData(false, false, HotelPeopleSaver.ClaimRefusal.NotYet)]
    public void AClaimPaysOnlyWhenItIsDueAndOtherwiseSaysWhyAndChangesNothing(bool housed, bool runOut, HotelPeopleSaver.ClaimRefusal why)
    {
        var s = NewStore(rooms: 2, perPerson: 5, timer: 3600);
        if (housed) s.SaveModels(Models(0, 1, 2, 3));
        GameData.data.Coins = 7;
        string start = StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc);
        // One minute on either side of the 60-minute timer.
        _now = _now.AddMinutes(runOut ? 61 : 59);
        _host.Frame();

        // Asked before the claim, because a paid claim empties the rooms and restarts the timer,
        // and the answer would then be a different one.
        Assert.Equal(why, s.WhyNoClaim());
        bool paid = s.ClaimReward(2);

        Assert.Equal(why == HotelPeopleSaver.ClaimRefusal.None, paid);
        Assert.Equal(paid ? 7 + 40 : 7, GameData.data.Coins);
        Assert.Equal(paid ? 0 : housed ? 4 : 0, s.AllPeopleCount());
        // The stored start changes exactly when coins were paid; a refused claim must not cost the
        // player the time already waited.
        Assert.Equal(paid, start != StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc));
    }

    [Fact]
    public void AClaimNearTheLargestBalanceStopsThere()
    {
        var s = NewStore(rooms: 2, perPerson: 5, timer: 60);
        s.SaveModels(Models(0, 1));
        // The claim is worth 2 * 5 * 2 = 20 but only 3 fit below the largest int. Plain addition
        // would wrap to a negative balance; the claim still counts as paid and the balance stops
        // at the limit.
        GameData.data.Coins = int.MaxValue - 3;
        _now = _now.AddMinutes(2);
        _host.Frame();

        Assert.True(s.ClaimReward(2));
        Assert.Equal(int.MaxValue, GameData.data.Coins);
    }

    [Fact]
    public void TheTimerSurvivesARestartAndAChangeOfTimeZone()
    {
        NewStore(timer: 3600);
        var start = _now;
        Runtime.Reset();

        // the same instant seen from a time zone six hours west, thirty minutes later
        _now = start.ToOffset(TimeSpan.FromHours(-5)).AddMinutes(30);
        // On the new zone's clock it is five and a half hours earlier than the wall-clock time at
        // the start. Compared as local texts, the start would lie in the future and the timer
        // would begin again; compared as instants, half of the hour has passed.
        var again = NewStore(timer: 3600);

        Assert.Equal(0.5f, again.GetRatioTimer(), 3);
    }

    [Theory]
    // written under one regional format, read under another: the text alone (an older save) still gives the start
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "fr-FR")]
    [InlineData("ja-JP", "de-DE")]
    [InlineData("fr-FR", "en-US")]
    public void AStoredStartIsReadAfterTheLocaleChanges(string written, string read)
    {
        // A day above 12 cannot pass for a month, and an hour above 12 shows whether a 12-hour
        // format's afternoon mark was understood.
        var startLocal = new DateTime(2026, 12, 24, 21, 5, 9);
        StoredSettings.SetString(HotelPeopleSaver.SaveLastDate, startLocal.ToString("G", CultureInfo.GetCultureInfo(written)));
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
        try
        {
            Assert.True(HotelPeopleSaver.TryReadStart(StoredSettings.GetString(HotelPeopleSaver.SaveLastDate), "", out var utc));
            // Equality to the second: the text held local time, so the UTC result turned back to
            // local must be the very time written.
            Assert.Equal(startLocal, utc.ToLocalTime());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void AnUnreadableStartCountsAsLongAgoAndIsReportedOnce()
    {
        StoredSettings.SetString(HotelPeopleSaver.SaveLastDate, "the day after tomorrow");
        var s = NewStore(timer: 60);
        _host.RunFrames(2);

        Assert.Equal(1f, s.GetRatioTimer());
        // The store has run three frames by now, and the bad text is reported only once, by the
        // name of its key.
        Assert.Single(Warnings(), w => w.Contains("Hotel_LastDate"));
        // The text is left as it was found; treating it as long ago happens in reading and does
        // not overwrite the player's save.
        Assert.Equal("the day after tomorrow", StoredSettings.GetString(HotelPeopleSaver.SaveLastDate));
    }

    [Fact]
    public void BadStoredValuesAreClampedOnceAndNoOtherKeyIsLost()
    {
        // An unrelated key that must come through the repair unchanged.
        StoredSettings.SetString("skins", "0,1,2");
        StoredSettings.SetInt(HotelPeopleSaver.SaveRoomRoomCount, -4);
        // room 0: more residents than a room holds; room 1: an id no resident has, between two good ones
        StoredSettings.SetInt("Hotel_RoomCurrentCharacterCount0", 5);
        for (int i = 0; i < 5; i++) StoredSettings.SetInt("Hotel_CharacterId0_" + i, i);
        StoredSettings.SetInt("Hotel_RoomCurrentCharacterCount1", 3);
        StoredSettings.SetInt("Hotel_CharacterId1_0", 6);
        StoredSettings.SetInt("Hotel_CharacterId1_1", 4242);
        StoredSettings.SetInt("Hotel_CharacterId1_2", 101);
        StoredSettings.SetInt("Hotel_RoomCurrentCharacterCount2", -2);

        var s = NewStore(rooms: 3);

        // A negative room count gives way to the starting count of 3.
        Assert.Equal(3, s._RoomCount);
        Assert.Equal(new[] { 0, 1, 2 }, Room(s, 0));
        Assert.Equal(-1, s.CharacterId(0, 3));
        // The unknown id is taken out and the guest behind it moves up, so 101 goes from slot 2 to
        // slot 1 and the room has no gap.
        Assert.Equal(new[] { 6, 101 }, Room(s, 1));
        Assert.Equal(0, s.CharacterCount(2));
        Assert.Equal("0,1,2", StoredSettings.GetString("skins"));
        // One warning lists all the repairs, so it is searched for a key from each kind of damage
        // instead of counting messages.
        var warning = Assert.Single(Warnings());
        Assert.Contains("Hotel_RoomCount", warning);
        Assert.Contains("Hotel_CharacterId1_1", warning);

        // put right once: a second start finds nothing to report
        Runtime.Reset();
        // The log still holds the first start's warning, so exactly one in total means the second
        // start added none: the corrected values had been stored.
        NewStore(rooms: 3);
        Assert.Single(Warnings());
    }

    [Fact]
    public void UnlockingStoresARunOutTimerOnceAndASecondUnlockLeavesTheRunningOneAlone()
    {
        var s = NewStore(timer: 3600);

        // The first visit is meant to have its reward ready, so unlocking swaps the running
        // timer's start for FirstVisitStart, and the ratio goes from 0 to 1 with the clock
        // standing still.
        s.UnlockHotel();
        _host.Frame();
        Assert.True(s.IsUnlocked());
        Assert.Equal(1f, s.GetRatioTimer());
        Assert.Equal(UtcText(new DateTimeOffset(HotelPeopleSaver.FirstVisitStart)), StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc));

        s.SaveModels(Models(0));
        Assert.True(s.ClaimReward(1));
        string next = StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc);
        // After the claim a new timer runs. If a second unlock stored the first-visit start again,
        // each call would make another reward ready at once.
        s.UnlockHotel();
        _host.Frame();
        Assert.Equal(0f, s.GetRatioTimer());
        Assert.Equal(next, StoredSettings.GetString(HotelPeopleSaver.SaveLastDateUtc));
    }

    [Fact]
    public void WithTheHotelSwitchOffTheStoreRemovesItsObject()
    {
        // Turned off after the constructor turned it on and before the component exists, as the
        // store acts on the switch when it starts.
        Configs.LegacyABTests.Hotel = false;
        var go = new GameObject("Hotel");
        go.AddComponent<HotelPeopleSaver>();
        _host.Frame();

        // The whole object goes, not just the component, and Instance is null, which is how other
        // code can tell that there is no hotel.
        Assert.True(go.IsDestroyed);
        Assert.Null(HotelPeopleSaver.Instance);
    }
}

/*
 * Takes the game to the gift scene with a known gift and checks what opening or declining it
 * grants, what is saved and which scene follows. AtGift boots the fixture, fixes the gift through
 * the config and waits until the scene is loaded; the tests then press the buttons, end the video
 * early or late and step frames while the box and its content move. A negative gift is a character
 * and a positive one an amount of coins. The last test instead boots the whole app and lets the
 * bot find its own way through the scene.
 */
using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Hotel;
using Stackway.Scenes;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>The gift scene after a won level with a gift: what it shows, what opening it grants, and the way on.</summary>
public class GiftViewTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>Boots the game, makes the gift always <paramref name="gift"/> and goes to the gift scene.</summary>
    private static EndFixture AtGift(int gift, Action configure = null)
    {
        var f = new EndFixture(0, () =>
        {
            // With a single entry in the weight table the draw has one possible outcome, so the
            // gift is certain.
            Configs.Gift = new GiftConfig { weights = new[] { 1 }, gift = new[] { gift } };
            configure?.Invoke();
        });
        SceneLoader.Instance.LoadScene(GameScenes.Gift, false);
        // The scene can be active while the loader is still busy, so both are waited for; two more
        // frames let the new scene run before a test looks at it.
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gift && SceneLoader.Instance is { IsLoading: false }, 120));
        f.Host.RunFrames(2);
        return f;
    }

    /// <summary>
    /// Looked up on each use; Single also fails the test if the scene holds no GiftView or more
    /// than one.
    /// </summary>
    private static GiftView View => Runtime.FindObjectsOfType<GiftView>().Single();

    /// <summary>
    /// The order matters: the opening test picks the expected content by index, 0 for gift -2, 1
    /// for -1 and 2 for coins.
    /// </summary>
    private static GameObject[] Contents(GiftView v) => new[] { v.Bunny, v.BigGuy, v.Coin };

    /// <summary>
    /// A character goes to the front of the list. With an empty list the current skin is added
    /// behind it, so -2 with skin 3 gives -2, 3; a list that already holds 5, 6 becomes -1, 5, 6
    /// and skin 3 stays out. Coins leave the list alone, even when it is empty.
    /// </summary>
    [Theory]
    // the description: a text key, or the literal coin word
    [InlineData(-2, new int[0], 3, new[] { -2, 3 }, 0, "GIFT_BUNNY_ID")]
    [InlineData(-1, new[] { 5, 6 }, 3, new[] { -1, 5, 6 }, 0, "GIFT_BIGGUY_ID")]
    [InlineData(500, new int[0], 3, new int[0], 500, "+500")]
    [InlineData(100, new[] { 5 }, 3, new[] { 5 }, 100, "+100")]
    public void Opening_the_gift_after_the_video_grants_its_content_and_saves(int gift, int[] humans, int skin, int[] expected, int coins, string description)
    {
        using var f = AtGift(gift);
        var v = View;
        Assert.Equal(gift, v._gift);
        // the content is a surprise until the box opens
        Assert.All(Contents(v), c => Assert.False(c.ActiveSelf));
        Assert.False(v.giftDescription.GameObject.ActiveSelf);
        Assert.False(EndFixture.Shown("ContinueButton"));

        var d = EndFixture.Data;
        // Set before the button is pressed, because the grant works on the list and skin it finds
        // at that moment.
        d.humans = humans.ToList();
        d.skinID = skin;
        int before = d.Coins;
        f.Press("OpenButton");
        f.Video(toEnd: true);
        Assert.Equal(expected, d.humans);
        Assert.Equal(before + coins, d.Coins);
        // Reads the save file back from disk before continue is pressed, so the grant has to be
        // written at the opening and not on leaving the scene.
        var saved = GameData.FromXml(new MemoryStream(File.ReadAllBytes(GameDataFile.SavePath)));
        Assert.Equal(expected, saved.humans);
        Assert.Equal(before + coins, saved.Coins);

        // the box opens, the content comes out of it to stand beside it, and a word says what it was
        Assert.True(f.Host.StepUntil(() => v.giftBox.GetComponent<GiftBox>().Opened, 10));
        Assert.False(EndFixture.Shown("OpenButton") || EndFixture.Shown("LoseItButton"));
        // Negative gifts have a content object each, and any coin amount shares the coin at index
        // 2.
        var content = Contents(v)[gift switch { -2 => 0, -1 => 1, _ => 2 }];
        Assert.True(f.Host.StepUntil(() => content.ActiveSelf, 5));
        Assert.All(Contents(v).Where(c => c != content), c => Assert.False(c.ActiveSelf));
        var landing = GiftScene.Data.ContentPosition;
        // Checked as soon as the content appears, since it moves to its place within the next
        // frames; the same distance has to be almost zero once continue is offered.
        Assert.True(Vector3.Distance(content.Transform.Position, landing) > 0.2f, "it starts at the box, not at its place");
        Assert.True(f.Offered("ContinueButton", 120));
        Assert.True(Vector3.Distance(content.Transform.Position, landing) < 1e-3f);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
        Assert.True(v.giftDescription.GameObject.ActiveSelf);
        // A coin text such as +500 is compared as it stands, while a key goes through the
        // translation. The check after it catches a translation that comes out empty.
        Assert.Equal(description.StartsWith("+") ? description : Stackway.UI.Languages.Localization.Translate(description), v.giftDescription.Value);
        Assert.NotEqual("", v.giftDescription.Value);
        if (gift < 0) Assert.True(content.GetComponent<Animator>().GetBool(GiftView.JumpBool));
        f.GoOn("ContinueButton");
        Assert.Equal(GameScenes.Main, SceneManager.ActiveScene.Name);
    }

    /// <summary>The contrast of two colours as the accessibility guidelines count it, from 1 to 21.</summary>
    internal static double Contrast(Stackway.Engine.Rendering.Color a, Stackway.Engine.Rendering.Color b)
    {
        // Undoes the sRGB curve of a channel given from 0 to 1: the darkest values lie on a
        // straight part, the others on a power curve.
        static double Lin(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double L(Stackway.Engine.Rendering.Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        double x = L(a), y = L(b);
        // The lighter colour goes on top, so the order of the arguments doesn't matter. White on
        // black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Fact]
    public void The_decline_comes_with_the_gift_says_what_is_left_and_reads_on_its_own_opaque_pill()
    {
        using var f = AtGift(-2);
        Assert.True(EndFixture.Shown("LoseItButton"));
        var button = View.loseItButton;
        var pill = button.GameObject.GetComponent<Stackway.Engine.UI.Image>();
        var caption = button.GetComponentInChildren<Stackway.Engine.UI.Text>();
        Assert.Equal(Stackway.UI.Languages.Localization.Translate(GiftView.DeclineKey), caption.Value);
        // opaque, so whatever the stage shows behind it does not count
        Assert.Equal(1f, pill.Color.A, 3);
        // 4.5 is the usual minimum contrast for body text; the opaque pill above is what makes
        // this one pair of colours enough to judge by.
        Assert.True(Contrast(caption.Color, pill.Color) >= 4.5, $"contrast {Contrast(caption.Color, pill.Color):F2}");
    }

    [Fact]
    public void The_closed_box_waits_in_the_middle_and_steps_aside_once_open()
    {
        using var f = AtGift(500);
        var box = View.giftBox.GetComponent<GiftBox>();
        var d = box.Data;
        Assert.Equal(0f, box.Transform.Position.X, 3);
        f.Press("OpenButton");
        f.Video(toEnd: true);
        // One second is enough for the box to slide from the middle to the place its data names.
        f.Host.RunFrames(60);
        Assert.Equal(d.BoxPosition.X, box.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_gift_or_a_failed_video_grants_and_saves_nothing_and_continue_loads_the_level(bool failedVideoFirst)
    {
        using var f = AtGift(-2);
        var v = View;
        var d = EndFixture.Data;
        d.humans = new List<int>();
        int coins = d.Coins;
        // The file may not exist yet, in which case null stands for it; the later comparison then
        // demands that there is still no file.
        byte[] file = File.Exists(GameDataFile.SavePath) ? File.ReadAllBytes(GameDataFile.SavePath) : null;
        if (failedVideoFirst)
        {
            f.Press("OpenButton");
            f.Video(toEnd: false);
            Assert.True(EndFixture.Shown("OpenButton"));
            Assert.False(v.giftBox.GetComponent<GiftBox>().Opened);
            // Runs on for a second, so content that came out late after the failed video would be
            // seen.
            f.Host.RunFrames(60);
            Assert.All(Contents(v), c => Assert.False(c.ActiveSelf));
        }
        Assert.True(f.Offered("LoseItButton", 5));
        f.Press("LoseItButton");
        Assert.Empty(d.humans);
        Assert.Equal(coins, d.Coins);
        Assert.Equal(file, File.Exists(GameDataFile.SavePath) ? File.ReadAllBytes(GameDataFile.SavePath) : null);
        f.WaitForLevel();
        Assert.Equal(GameScenes.Main, SceneManager.ActiveScene.Name);
    }

    [Theory]
    // level counter after the win, reward timer run out, opened rather than lost, where the way on leads
    [InlineData(5, false, true, GameScenes.Hotel)]
    [InlineData(5, false, false, GameScenes.Hotel)]
    [InlineData(3, true, true, GameScenes.Hotel)]
    [InlineData(3, false, false, GameScenes.Main)]
    public void A_hotel_due_after_the_win_still_comes_after_the_gift(int level, bool timerDone, bool open, string next)
    {
        // At level 5 the hotel is due by the level alone, opened or declined. At level 3 it comes
        // only when the reward timer has run out, so the last row goes straight to the main scene.
        using var f = AtGift(100, () => Configs.LegacyABTests.Hotel = true);
        EndFixture.Data.level = level;
        if (timerDone)
        {
            // One second past the collect time; the instant is computed once, so the replaced
            // clock stands still there, and the frame after it lets the game notice.
            var later = DateTimeOffset.Now.AddSeconds(HotelPeopleSaver.Instance.m_TimerCollect + 1);
            HotelPeopleSaver.Clock = () => later;
            f.Host.Frame();
        }
        if (open)
        {
            f.Press("OpenButton");
            f.Video(toEnd: true);
            Assert.True(f.Offered("ContinueButton", 120));
            f.Press("ContinueButton");
        }
        else f.Press("LoseItButton");

        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == next && SceneLoader.Instance is { IsLoading: false }, 60 * 10));
        // The unlock is stored as 1 only on the rows that reach the hotel, so a way on to the main
        // scene must not spend it.
        Assert.Equal(next == GameScenes.Hotel ? 1 : 0, StoredSettings.GetInt(HotelPeopleSaver.SaveHotelUnlock));
    }

    [Fact]
    public void The_bot_brings_a_won_gift_through_the_gift_scene_by_its_buttons()
    {
        // level 6 places a gift on the perfect player's line
        var tmp = new Stackway.Tests.Engine.Storage.TempFolder();
        var host = new Stackway.Engine.Hosting.HeadlessHost();
        int giftScenes = 0;
        // Counts the visits, since the bot must pass the gift scene exactly once on its way from
        // level 6 to level 7.
        void Count(Scene s) { if (s.Name == GameScenes.Gift) giftScenes++; }
        SceneManager.SceneLoaded += Count;
        try
        {
            Runtime.RethrowExceptions = true;
            var o = new Options { DataDir = tmp.Path, Headless = true, Level = 6 };
            o.KitArgs.AddRange(new[] { "--kit-no-interstitials", "--kit-ad-seconds", "0.3" });
            var kit = GameApp.Boot(o);
            var watched = new List<string>();
            // Subscribed before the bot starts, so no ad is missed; only placements watched to the
            // end are kept, which is what earns the gift.
            kit.AdClosed += ad => { if (ad.WatchedToEnd) watched.Add(ad.Placement); };
            var bot = Stackway.DevTools.Bot.Start(Stackway.DevTools.BotMode.Perfect, 2);
            // Allows three minutes of game time. The bot is told to play 2 levels, which matches
            // the two ends checked below.
            Assert.True(host.StepUntil(() => bot.Finished, 60 * 60 * 3));
            Assert.False(bot.Stalled);
            Assert.Equal(new[] { 6, 7 }, bot.Ends.Select(e => e.Level));
            Assert.Equal(1, giftScenes);
            Assert.Contains("rv_gift", watched);
        }
        finally
        {
            // The handler comes off the static event before the teardown, and both run even when a
            // check has failed.
            SceneManager.SceneLoaded -= Count;
            BootedGameTeardown.Run(host, tmp);
        }
    }
}

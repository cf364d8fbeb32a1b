/*
 * Checks the shop's prices, purchases, roulette, paging, layout and camera. The constructor boots
 * the game, waits until the level has its ball, and then swaps in a scripted kit whose events can
 * be read. A test sets the owned skins and the coins first, calls Open, taps or drags at places on
 * the screen, and steps frames before it looks at the shop's fields, the saved record or the
 * rectangles on the screen. Frame counts are times at 60 to the second, so 40 frames let a page
 * slide settle.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Shop;
using Stackway.Tests.Fakes;
using Stackway.Engine.Hosting;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Shop;

/// <summary>The shop in the real level scene of a fresh install, headless, driven through the pointer and keys where a player would.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost Host = new();
    private readonly ScriptedPublisherKit _kit = new();

    public ShopTests()
    {
        Runtime.RethrowExceptions = true;
        var o = new Options { DataDir = _tmp.Path, Headless = true };
        o.KitArgs.Add("--kit-no-interstitials");
        GameApp.Boot(o);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && GameBehaviour.Instance?.Run.theBall != null, 60 * 6));
        Host.RunFrames(10);
        // Swapped in after the boot, so events sent during the start-up are not in its list.
        Orbisk.Kit = _kit;
    }

    public void Dispose() => BootedGameTeardown.Run(Host, _tmp);

    /// <summary>
    /// Looked up on each use because some tests load the scene again, and a kept reference would
    /// point at the old scene's shop.
    /// </summary>
    private static ShopView Shop => ShopView.instance;

    private void Open()
    {
        Shop.Show();
        Host.RunFrames(2);
    }

    /// <summary>Owns exactly these skins (and worn skin 0), as if bought earlier.</summary>
    private static void Own(params int[] ids)
    {
        // Tests call this before Open, which works out the price and the state of the button from
        // the list. It is saved as well, as a purchase would be.
        Shop.skins = ids.ToList();
        Shop.SaveSkins();
        GameData.data.skinID = 0;
    }

    private static Vector2 CentreOf(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    private void Click(GameObject go)
    {
        // The tap goes to a place on the screen and not to the object, so a hidden or covered
        // button does not get it. Two frames let the input be handled.
        Host.Input.Tap(CentreOf(go));
        Host.RunFrames(2);
    }

    private static SkinBox Box(int id) => Shop.getSkinBox(id);

    private static int[] Page0 => Shop.Data.Pages[0];

    [Fact]
    public void AFreshInstallOwnsTheStartingSkinsWearsSkinZeroAndKeepsThemAcrossAReload()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7 }, Shop.skins);
        Assert.Equal(0, GameData.data.skinID);
        Assert.Equal("0,1,2,3,4,7", StoredSettings.GetString("skins"));

        GameData.data.Coins = 5000;
        // Skin 20 is not among the starting ones, so finding it after the reload proves that the
        // list was saved and not filled in afresh.
        Shop.UnlockSkin(20);
        // a new scene load, and a settings store read back from its file
        StoredSettings.Store = null;
        SceneManager.LoadSceneImmediate(GameScenes.Main);
        Host.RunFrames(3);

        Assert.Equal("0,1,2,3,4,7,20", StoredSettings.GetString("skins"));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7, 20 }, Shop.skins);
        Assert.False(Box(20).locked);
        Assert.True(Box(5).locked);
    }

    /// <summary>
    /// The price goes by the skins already owned: 1 and 3 both give 100, 4 gives 200, 5 gives 400,
    /// and the page's last, after 11, costs 1600. The other page is owned in full, so counting it
    /// too would raise the low rows.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 100)]
    [InlineData(4, 200)]
    [InlineData(5, 400)]
    [InlineData(11, 1600)]
    public void ThePriceFollowsTheSkinsOwnedOnTheShownPage(int owned, int price)
    {
        // skins owned on the other page do not count
        Own(Page0.Take(owned).Concat(Shop.Data.Pages[1]).ToArray());
        Open();

        Assert.Equal(price, Shop.price);
        Assert.Equal("<sprite=0>" + price, Shop.unlockPriceLabel.Value);
    }

    /// <summary>
    /// The lookup is held to the ends of the table, so a count larger than a page, such as 40,
    /// gives the last price and does not throw.
    /// </summary>
    [Theory]
    [InlineData(13, 2000)]
    [InlineData(40, 2000)]
    [InlineData(0, 100)]
    public void PricesBeyondThePageClampToTheTable(int owned, int price) => Assert.Equal(price, ShopView.PriceFor(owned));

    /// <summary>
    /// Four skins owned on the page make the price 200, so the first two rows stand at one coin
    /// short and at the exact price, which is enough to buy.
    /// </summary>
    [Theory]
    [InlineData(199, true, false, false)]   // visible, but not enough coins: no badge either
    [InlineData(200, true, true, true)]
    [InlineData(5000, false, false, false)] // every skin of the page owned: hidden
    public void TheUnlockButtonAndBadgesFollowTheCoinsAndWhatIsLeft(int coins, bool visible, bool interactable, bool badges)
    {
        // with every skin of the first page owned, the second's too: nothing is left to buy anywhere
        Own(coins == 5000 ? Shop.Data.Pages.SelectMany(p => p).ToArray() : new[] { 0, 1, 2, 3 }.Concat(Shop.Data.Pages[1]).ToArray());
        GameData.data.Coins = coins;
        Open();

        Assert.Equal(visible, Shop.unlockButton.GameObject.ActiveSelf);
        Assert.Equal(visible, Shop.priceNote.GameObject.ActiveSelf);
        Assert.Equal(interactable, Shop.unlockButton.IsInteractable());
        Assert.All(Shop.StoreAlerts, b => Assert.Equal(badges, b.ActiveInHierarchy));
        Assert.Equal(interactable, Shop.UnlockAffordable);
        Assert.Equal("<sprite=0>" + coins, Shop.coinTxt.Value);
    }

    [Theory]
    [InlineData(3, "The one after this: <sprite=0>200")]  // three owned cost the base; the fourth raises it
    [InlineData(4, "The one after this: <sprite=0>400")]
    [InlineData(10, "The one after this: <sprite=0>1600")]
    [InlineData(11, null)]                                      // the page's last: no next one
    public void TheLineOverTheButtonSaysWhatThePagesNextUnlockCosts(int owned, string line)
    {
        // The line looks up one more than is owned: 10 owned give the price for 11, which is 1600.
        // A page holds twelve, so with 11 owned the coming purchase completes it and the line is
        // hidden.
        Own(Page0.Take(owned).ToArray());
        Open();
        Assert.Equal(line != null, Shop.priceNote.GameObject.ActiveSelf);
        if (line != null) Assert.Equal(line, Shop.priceNote.Value);
        // and it is what the button asks once one more is owned
        if (line != null) Assert.EndsWith(ShopView.CoinText(ShopView.PriceFor(owned + 1)), line);
    }

    [Fact]
    public void ATapOnTheUnlockWithoutTheCoinsShakesItAndSaysHowManyAreMissingThenTheLineComesBack()
    {
        // Four owned make the price 200, which leaves 150 coins 50 short.
        Own(0, 1, 2, 3);
        GameData.data.Coins = 150;
        Open();
        var rt = RectTransform.Of(Shop.unlockButton.GameObject);
        var home = rt.AnchoredPosition;
        Assert.False(Shop.unlockButton.IsInteractable());

        Host.Input.Tap(CentreOf(Shop.unlockButton.GameObject));
        // Six frames fall inside the shake, so the button stands off its place. The 60 frames
        // further down must bring it back exactly, with no drift left over.
        Host.RunFrames(6);
        Assert.Equal("You need <sprite=0>50 more", Shop.priceNote.Value);
        Assert.NotEqual(home, rt.AnchoredPosition);
        Assert.Equal(150, GameData.data.Coins);
        Assert.Equal(4, Shop.skins.Count);

        Host.RunFrames(60);
        Assert.Equal(home, rt.AnchoredPosition);
        // The message stays for MissingSeconds; then the line returns with the price for five
        // owned, 400.
        Host.RunFrames((int)(60 * ShopView.MissingSeconds));
        Assert.Equal("The one after this: <sprite=0>400", Shop.priceNote.Value);

        // with the coins, the tap buys: the cover is gone
        Host.Input.Tap(CentreOf(Shop.unlockButton.GameObject));
        Host.RunFrames(2);
        Assert.Equal("You need <sprite=0>50 more", Shop.priceNote.Value);
        GameData.data.Coins = 200;
        // Telling the shop about the new coins drops the message at once, with no frame stepped in
        // between.
        Shop.OnChangeCoins();
        Assert.Equal("The one after this: <sprite=0>400", Shop.priceNote.Value);
        Host.RunFrames(2);
        Click(Shop.unlockButton.GameObject);
        Assert.True(Shop.unlocking);
        Assert.Equal(0, GameData.data.Coins);
    }

    [Fact]
    public void BuyingTheLastLockedSkinOfAPageUnlocksItAtOnceWithoutWearingOrReportingIt()
    {
        // Eleven of twelve owned leave a single candidate at 1600, so there is nothing to draw and
        // no roulette runs.
        Own(Page0.Where(id => id != 9).ToArray());
        GameData.data.Coins = 2000;
        Open();

        Click(Shop.unlockButton.GameObject);

        Assert.Contains(9, Shop.skins);
        Assert.False(Box(9).locked);
        Assert.False(Shop.unlocking);
        Assert.Equal(0, GameData.data.skinID);
        Assert.Equal(2000 - 1600, GameData.data.Coins);
        Assert.DoesNotContain(_kit.CustomEvents, e => e.Name == "skin_purchase");
        Assert.False(Shop.unlockButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheRouletteBouncesEightTimesOver3Point6SecondsThenWearsAndReportsTheWin()
    {
        Own(0, 1, 2, 3);
        GameData.data.Coins = 250;
        Open();
        var lockedBefore = Page0.Where(id => id > 3).ToArray();
        // Adds up the pops of the boxes that were locked at the start. The list is fixed
        // beforehand, so the winner's box still counts after it has opened.
        int Bounces() => lockedBefore.Sum(id => Box(id).Bounces);

        Click(Shop.unlockButton.GameObject);
        Assert.True(Shop.unlocking);
        Assert.Equal(50, GameData.data.Coins);

        // These 210 frames stop just short of the end at 3.6 seconds: the eight pops are done, but
        // the win has not been handed over.
        Host.RunFrames(60 * 35 / 10); // 3.5 s
        Assert.True(Shop.unlocking);
        Assert.Equal(8, Bounces());
        // owned with the payment; its box opens when the roulette stops on it
        int won = Assert.Single(Shop.skins.Except(new[] { 0, 1, 2, 3 }));
        Assert.Contains(won, lockedBefore);
        Assert.True(Box(won).locked);

        // With the 2 frames of the click and the 210 above, these make 222 frames, or 3.7 seconds,
        // just past the end.
        Host.RunFrames(10);
        Assert.False(Shop.unlocking);
        Assert.Equal(5, Shop.skins.Count);
        Assert.False(Box(won).locked);
        Assert.Equal(9, Bounces()); // the win's own pop
        Assert.Equal(Shop.Data.Stars, Shop.starParty.parentTRN.ChildCount);
        Assert.Equal(won, GameData.data.skinID);
        // The lead in the running level must change too, and not just the saved number.
        Assert.Equal(won, GameBehaviour.Instance.Run.theChain[0].id);
        var report = Assert.Single(_kit.CustomEvents, e => e.Name == "skin_purchase");
        Assert.Contains(new KeyValuePair<string, string>("skin_price", "200"), report.Properties);
        // The previous skin is the one worn before the win, skin 0, under the name it is reported
        // by.
        Assert.Contains(new KeyValuePair<string, string>("previous_skin", "female_00"), report.Properties);
    }

    [Fact]
    public void WhileTheRouletteRunsClosingWearingBuyingAndPagingAreRefused()
    {
        Own(0, 1, 2, 3);
        GameData.data.Coins = 1000;
        Open();
        Click(Shop.unlockButton.GameObject);
        // Read after the click, so the 200 for this roulette are already off and a second purchase
        // would show as a further drop.
        int coins = GameData.data.Coins;

        Assert.False(Shop.picker.closeButton.GameObject.ActiveSelf);
        Assert.False(Shop.picker.rightButton.GameObject.ActiveSelf);
        // Hide and the three tap methods below are called directly, past any hidden button, so the
        // refusal must sit in the methods themselves and not just in what is shown.
        Shop.Hide();
        Host.Input.PressKey(Key.Escape);
        Host.RunFrames(2);
        Shop.SkinButtonTapped(Box(2), true);
        Shop.LockedSkinTapped(Box(9));
        Shop.UnlockRandomButtonTapped();
        // A drag of 400 pixels in 3 frames would turn the page at another time; the throw test
        // needs just 100.
        Host.Input.Drag(new Vector2(450, 600), new Vector2(50, 600), 3);
        Host.RunFrames(8);

        Assert.True(Shop.active);
        Assert.Equal(0, GameData.data.skinID);
        Assert.Equal(coins, GameData.data.Coins);
        Assert.Equal(0, Shop.gridIndex);
        Assert.Equal(0, Box(9).Shakes);
        Assert.False(Shop.lockedHint.GameObject.ActiveSelf);

        // Four seconds outlast the roulette, after which the same Escape key that was refused
        // above closes the shop.
        Host.RunFrames(60 * 4);
        Assert.False(Shop.unlocking);
        Assert.True(Shop.picker.closeButton.GameObject.ActiveInHierarchy);
        Host.Input.PressKey(Key.Escape);
        Host.RunFrames(2);
        Assert.False(Shop.active);
    }

    [Fact]
    public void TappingAnOwnedBoxWearsItAndTheLeadChangesAtOnceALockedOneDoesNothing()
    {
        Open();
        Click(Box(7).button.GameObject);

        Assert.Equal(7, GameData.data.skinID);
        Assert.Equal(7, GameBehaviour.Instance.Run.theChain[0].id);
        Assert.True(Box(7).selected);
        Assert.False(Box(0).selected);
        Assert.Contains(_kit.CustomEvents, e => e.Name == "skin_select");

        Click(Box(8).button.GameObject);
        Assert.Equal(7, GameData.data.skinID);

        // the next run starts in it
        SceneManager.LoadSceneImmediate(GameScenes.Main);
        Assert.True(Host.StepUntil(() => GameBehaviour.Instance?.Run.theBall != null, 120));
        Assert.Equal(7, GameBehaviour.Instance.Run.theChain[0].id);
    }

    [Theory]
    [InlineData(5)]  // inside the page
    [InlineData(8)]  // the left column
    [InlineData(11)] // the right column: the bubble stays on the screen
    public void ATapOnALockedBoxShakesItNoWithABonkAndABubbleSaysHowItIsWon(int id)
    {
        Open();
        var audio = (Stackway.Engine.Audio.NullAudioBackend)Stackway.Engine.Audio.AudioOutput.Backend;
        // Marks how many sounds came before, so the search below covers just those from the tap
        // on.
        int sounds = audio.Played.Count;
        var box = Box(id);
        var home = RectTransform.Of(box.GameObject).AnchoredPosition;
        var skins = Shop.skins.ToArray();

        Click(box.button.GameObject);

        Assert.Equal(1, box.Shakes);
        // Two frames after the tap the box is still in its shake and so off its place.
        Assert.NotEqual(home, RectTransform.Of(box.GameObject).AnchoredPosition);
        Assert.Contains(audio.Played.Skip(sounds), n => n.StartsWith("bump"));
        Assert.Equal(skins, Shop.skins);
        Assert.Equal(0, GameData.data.skinID);
        var hint = Shop.lockedHint;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Equal(Stackway.UI.Languages.Localization.Translate("SKIN_LOCKED_ID"), hint.GetComponentInChildren<Text>().Value);
        Host.RunFrames(20);
        // over the box it points at, and whole on the screen
        var bubble = hint.ScreenRect;
        // Y grows downward, so the bubble's YMax is its lower edge. That edge may lie from 30
        // above the box's top to 10 below it, and the box's centre must be within the bubble's
        // width.
        var at = RectTransform.Of(box.GameObject).ScreenRect;
        Assert.InRange(at.Center.X, bubble.X, bubble.XMax);
        Assert.InRange(bubble.YMax, at.Y - 30, at.Y + 10);
        Assert.True(Inside(bubble, new UiRect(0, 0, Canvas.ScreenSize.X, Canvas.ScreenSize.Y)), bubble.ToString());

        // the bubble goes by itself; the shake has landed exactly where the box stood
        Assert.True(Host.StepUntil(() => !hint.GameObject.ActiveSelf, (int)(Shop.Data.LockedHintSeconds * 60) + 10));
        Assert.Equal(home, RectTransform.Of(box.GameObject).AnchoredPosition);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheLineOnThePriceStandsClearOfThePagesTheDotsAndTheButton(int width, int height)
    {
        // The screen size is static and would outlive the test, so the finally block restores it
        // even when an assertion fails.
        Canvas.ScreenSize = new Vector2(width, height);
        try
        {
            Open();
            var note = Shop.priceNote.RectTransform.ScreenRect;
            var screen = new UiRect(0, 0, width, height);
            Assert.True(Inside(note, screen), note.ToString());
            Assert.False(Overlap(note, Shop.picker.shopRect.ScreenRect), "under the pages");
            Assert.False(Overlap(note, RectTransform.Of(Shop.unlockButton.GameObject).ScreenRect), "on the button");
            var dots = Shop.container.Transform.Find("Dots") ?? FindDeep(Shop.container.Transform, "Dots");
            Assert.False(Overlap(note, RectTransform.Of(dots.GameObject).ScreenRect), "on the dots");
        }
        finally
        {
            Canvas.ScreenSize = Canvas.DefaultScreenSize;
        }
    }

    private static Transform FindDeep(Transform t, string name)
    {
        // Searches depth first in child order and returns the first match. The starting transform
        // itself is not tested, and null means that nothing below it has the name.
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Both rows drag the same 100 pixels, so the speed decides. Over 3 frames it is about 33 a
    /// frame, and thirteen times that adds some 430, well past half of a page about 500 wide. Over
    /// 40 frames it is 2.5 a frame and adds about 33, which leaves the total near 130 and short of
    /// half.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]  // a quick throw lands on the next page before the halfway point
    [InlineData(40, 0)] // the same way slowly springs back
    public void TheThrowAddsThirteenTimesTheSwipeSpeedBeforeChoosingAPage(int frames, int page)
    {
        Open();
        // about a fifth of a page to the left
        Host.Input.Drag(new Vector2(400, 600), new Vector2(300, 600), frames);
        Host.RunFrames(frames + 40);

        Assert.Equal(page, Shop.gridIndex);
        // At rest the strip's x plus the page's own x equals the margin, so whichever page is
        // chosen comes to stand in the same place.
        Assert.Equal(Shop.picker.margin - Shop.grids[page].rectTransform.AnchoredPosition.X, Shop.picker.rTRN.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void TheArrowsStepThePagesAndShowOnlyWhereThereIsAPageToGoTo()
    {
        Open();
        Assert.False(Shop.picker.leftButton.GameObject.ActiveSelf);

        Click(Shop.picker.rightButton.GameObject);
        Host.RunFrames(40);
        // The index and the current grid must move together. This second page is the last, so the
        // right arrow goes and the left one appears.
        Assert.Equal(1, Shop.gridIndex);
        Assert.Same(Shop.grids[1], Shop.grid);
        Assert.False(Shop.picker.rightButton.GameObject.ActiveSelf);
        Assert.True(Shop.picker.leftButton.GameObject.ActiveSelf);

        Click(Shop.picker.leftButton.GameObject);
        Host.RunFrames(40);
        Assert.Equal(0, Shop.gridIndex);
    }

    [Fact]
    public void WithLeftAltTapsLockAndUnlockSkinsAndOpeningResetsThem()
    {
        GameData.data.skinID = 4;
        // Opened before Left Alt goes down, so the worn skin 4 set above survives: an opening
        // without the key keeps what is owned and worn.
        Open();
        Host.Input.HoldKey(Key.LeftAlt);
        Host.RunFrames(1);

        Click(Box(9).button.GameObject);
        Click(Box(4).button.GameObject);  // the worn one: steps down to 3
        Click(Box(0).button.GameObject);  // skin 0 stays

        Assert.Equal(new[] { 0, 1, 2, 3, 7, 9 }, Shop.skins);
        Assert.Equal(3, GameData.data.skinID);
        Assert.Equal("0,1,2,3,7,9", StoredSettings.GetString("skins"));

        // Left Alt is still held here, and that is what makes Show put the starting skins and skin
        // 0 back.
        Shop.Show();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7 }, Shop.skins);
        Assert.Equal(0, GameData.data.skinID);
    }

    [Fact]
    public void ShowingHidesTheMenuAndClosingBringsItBack()
    {
        var menu = Stackway.UI.MenuView.Instance;
        var camera = Stackway.Engine.Rendering.Camera.Main.GetComponent<Stackway.Engine.Animation.Animator>();
        Host.RunFrames(30);
        Assert.True(menu.Visible);
        Shop.Hide(); // already hidden: nothing to hand back
        Assert.True(menu.Visible);
        Open();
        Assert.False(menu.Visible);
        Assert.Equal("shop", camera.GetCurrentStateInfo(0).State.Name);
        // A repeated Show must not call for a second close: the one click below has to bring the
        // menu back.
        Shop.Show(); // again while open
        Host.RunFrames(2);
        Click(Shop.picker.closeButton.GameObject);
        Host.RunFrames(5);

        Assert.True(menu.Visible);
        Assert.False(Shop.container.ActiveSelf);
        Assert.NotEqual("shop", camera.GetCurrentStateInfo(0).State.Name);
    }

    [Fact]
    public void WithoutARendererTheBoxesShowSwatchesInsteadOfPictures()
    {
        Open();
        Assert.All(Shop.grids.SelectMany(g => g.boxes), b =>
        {
            // With no icon drawn, the box falls back to its swatch, and exactly one of the two
            // images is active.
            Assert.Null(b.Icon);
            Assert.True(b.placeholderImage.GameObject.ActiveSelf);
            Assert.False(b.skinImage.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void TheCameraFliesInFrontOfTheLeadWithTheLightOnItsFaceAndGivesBothBackOnClose()
    {
        var cam = Stackway.Engine.Rendering.Camera.Main;
        // Kept from before the opening, as closing has to restore the level's own near plane and
        // light direction, whatever they were.
        float near = cam.NearClipPlane;
        var light = Stackway.Engine.Rendering.SceneLighting.Settings.LightDirection;
        var lead = GameBehaviour.Instance.Run.theChain[0].Transform.Position;

        Open();
        Host.RunFrames(20); // the flight takes 0.2 s, the light 0.25 s

        // The camera stands 1.44 in front of the lead along +Z and 0.23 higher, so looking back at
        // it means a forward vector close to -Z.
        Assert.True(Vector3.Distance(lead + new Vector3(0, 0.23f, 1.44f), cam.Transform.Position) < 1e-3f);
        Assert.Equal(0.1f, cam.NearClipPlane);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        Assert.True(forward.Z < -0.9f, $"looking back at the character's front, not {forward}");
        var shopLight = Stackway.Engine.Rendering.SceneLighting.Settings.LightDirection;
        Assert.True(Vector3.Distance(Stackway.Cameras.ShopCamera.ShopLightDirection, shopLight) < 1e-3f);
        // down and toward the character's front, from the camera's side
        Assert.True(shopLight.Y < -0.5f && shopLight.Z < -0.5f, shopLight.ToString());

        Shop.Hide();
        Host.RunFrames(20);
        Assert.Equal(near, cam.NearClipPlane);
        Assert.True(Vector3.Distance(light, Stackway.Engine.Rendering.SceneLighting.Settings.LightDirection) < 1e-3f);
    }

    [Fact]
    public void TheShopOptionOpensTheShopOnceShortlyAfterTheLevelSceneStarts()
    {
        Assert.True(CommandLine.Parse(new[] { "--shop" }).Shop);
        // The option is a plain switch, so giving it a value is a usage error.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--shop=1" }));

        ShopView.OpenAtStart = true;
        SceneManager.LoadSceneImmediate(GameScenes.Main);
        Assert.True(Host.StepUntil(() => Shop.active, 120));
        // The static request is used up by the opening. If it stayed set, the second load below
        // would open the shop again.
        Assert.False(ShopView.OpenAtStart);

        SceneManager.LoadSceneImmediate(GameScenes.Main);
        Host.RunFrames(120);
        Assert.False(Shop.active);
    }

    /// <summary>The window the pages are seen through: the intersection of the masks above the box.</summary>
    private static UiRect ClipOf(GameObject box)
    {
        // Starts without a value because the number of masks above a box is not known. Nested
        // masks narrow the window further, and finding none fails the test and does not pass as an
        // unlimited window.
        UiRect? clip = null;
        for (var t = box.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask>() != null)
            {
                var r = RectTransform.Of(t.GameObject).ScreenRect;
                clip = clip.HasValue ? UiRect.Intersect(clip.Value, r) : r;
            }
        Assert.True(clip.HasValue, "the pages have no mask");
        return clip.Value;
    }

    /// <summary>
    /// The slack of 0.01 takes up float rounding, so a box flush with the edge counts as inside.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    /// <summary>
    /// The comparisons are strict: rectangles that merely share an edge do not overlap, so a
    /// neighbouring page may begin exactly where the window ends.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void APageAtRestFillsTheWindowWithNothingOfItsNeighbourShowing(int width, int height)
    {
        Canvas.ScreenSize = new Vector2(width, height);
        try
        {
            Open();
            for (int page = 0; page < Shop.grids.Length; page++)
            {
                if (page > 0)
                {
                    // Page 0 is already shown on opening, so the arrow is needed for later pages
                    // alone. The slide has to come to rest before anything is measured.
                    Click(Shop.picker.rightButton.GameObject);
                    Host.RunFrames(40);
                }
                Assert.Equal(page, Shop.gridIndex);
                for (int p = 0; p < Shop.grids.Length; p++)
                    foreach (var b in Shop.grids[p].boxes)
                    {
                        var rect = RectTransform.Of(b.GameObject).ScreenRect;
                        var clip = ClipOf(b.GameObject);
                        if (p == page) Assert.True(Inside(rect, clip), $"box {b.id} of the shown page {page} is cut: {rect} in {clip}");
                        else Assert.False(Overlap(rect, clip), $"box {b.id} of page {p} shows beside page {page}: {rect} in {clip}");
                    }
            }
        }
        finally
        {
            Canvas.ScreenSize = Canvas.DefaultScreenSize;
        }
    }

    [Fact]
    public void ABoxPoppedByTheRollDrawsWholeOnTheTopAndBottomRows()
    {
        Open();
        var boxes = Shop.grids[0].boxes;
        // The first and the last box stand in the top and bottom rows, where a growing box has the
        // least room before the mask cuts it.
        foreach (var b in new[] { boxes[0], boxes[^1] })
        {
            b.Bounce();
            // the pop's first frame is its largest; the worn frame reaches furthest out
            var frame = RectTransform.Of(b.selectedImage.GameObject);
            // Switched on by hand, as a popped box need not be the worn one. No frame is stepped
            // after Bounce, so the scale is read before it starts to shrink.
            b.selectedImage.GameObject.SetActive(true);
            Assert.True(RectTransform.Of(b.GameObject).LocalScale.X > 1.15f);
            Assert.True(Inside(frame.ScreenRect, ClipOf(b.GameObject)), $"box {b.id} is cut: {frame.ScreenRect} in {ClipOf(b.GameObject)}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)] // a wide window: the layout fits the height
    public void TheStripFollowsTheFingerWhateverTheWindowsShape(int width, int height)
    {
        Canvas.ScreenSize = new Vector2(width, height);
        try
        {
            Open();
            var box = Box(5).button.GameObject;
            var start = CentreOf(box);
            // past the drag threshold first; from then on the strip moves as the finger does
            Host.Input.PointerDown(start);
            Host.Input.MoveTo(start - new Vector2(15, 0));
            Host.Input.MoveTo(start - new Vector2(20, 0));
            // One frame for each of the three pointer events above, so the strip has caught up
            // before its place is noted.
            Host.RunFrames(3);
            float dragging = CentreOf(box).X;
            for (int i = 1; i <= 8; i++) Host.Input.MoveTo(start - new Vector2(20 + 6 * i, 0));
            Host.RunFrames(8);

            Assert.True(dragging < start.X);
            // Eight moves of 6 pixels make 48, and the box must have gone just as far on the
            // screen. In the wide window this fails if pointer pixels are used as layout units
            // without the canvas scale.
            Assert.Equal(dragging - 48, CentreOf(box).X, 0.5f);
            Host.Input.PointerUp();
            Host.RunFrames(40);
        }
        finally
        {
            Canvas.ScreenSize = Canvas.DefaultScreenSize;
        }
    }
}

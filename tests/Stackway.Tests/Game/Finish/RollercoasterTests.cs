/*
 * Checks how a tower boards the train at the end of level 3, when that wins or loses the run, and
 * where the caption and the road's pier stand. Most tests begin with RunToLoading, which plays to
 * just short of the last wall; LeaveTower then trims the tower to the size a case needs, and
 * frames are stepped until f.Won is set. Riders, CameraState and MarkerIs read the outcome back
 * from the scene. They go through the static G, so each test creates its RunFixture first.
 */
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Finish;
using Stackway.Level;
using Stackway.Tests.Game.Character;
using Stackway.UI.Languages;

namespace Stackway.Tests.Game.Finish;

/// <summary>The rollercoaster finish of level 3, played headless up to its loading wall.</summary>
public class RollercoasterTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case enters its own
    /// game before its body runs.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private const int Level = 3;
    private static GameBehaviour G => RunFixture.G;

    /// <summary>Plays well up to just before the loading wall.</summary>
    private static RunFixture RunToLoading()
    {
        var f = new RunFixture(Level);
        f.Play();
        // Waits for the last cut-off to be next, less than 1.5 away, with the tower on the ground,
        // so a test can still change the tower before boarding starts.
        Assert.True(f.PlayWell(() => G.Run.curLevel == G.cutOffHeight.Count - 1 && G.Run.ballD > G.cutOffD[^1] - 1.5f && !G.Run.jumping, 60 * 60));
        // The short cases take one less than the need; with a need of 1 they would start from an
        // empty tower.
        Assert.True(G.rollerReq >= 2, "the level needs a train of at least two boxes");
        Assert.Equal(G.rollerReq, G.boxChain.Count);
        return f;
    }

    /// <summary>Knocks characters off the top until <paramref name="size"/> are left, as an obstacle would.</summary>
    private static void LeaveTower(int size)
    {
        // Index 0 is the top of the tower. A tower already at or below the size is left as it is,
        // so callers need a run that arrives with enough characters.
        while (G.Run.theChain.Count > size)
        {
            Tower.KnockOff(G.Run.theChain[0], G.Decor.RagdollsContainer);
            G.Run.theChain.RemoveAt(0);
        }
    }

    /// <summary>
    /// A passenger counts once its Ball sits under the box in the hierarchy, so this sees who has
    /// boarded and not who is merely near.
    /// </summary>
    private static int Riders(int box) => G.boxChain[box].GetComponentsInChildren<Ball>().Length;

    private static string CameraState()
    {
        var anim = Stackway.Engine.Rendering.Camera.Main.GameObject.GetComponent<Animator>();
        foreach (var s in new[] { "ride", "freeze", "focus", "run", "finish" })
            if (anim.GetCurrentStateInfo(0).IsName(s)) return s;
        // A state outside the list gives "?", which makes the caller's Assert.Equal fail.
        return "?";
    }

    [Fact]
    public void ATallerTowerFillsOneBoxPerCharacterFromTheTopAndTheLowestStayAtTheWall()
    {
        using var f = RunToLoading();
        Assert.True(G.Run.theChain.Count > G.rollerReq, "a well played level 3 reaches the wall with more than it needs");
        // Copied because boarding takes characters out of theChain; the copy keeps the top-first
        // order that the boxes are matched against.
        var before = G.Run.theChain.ToList();
        int req = G.rollerReq;

        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.True(f.Won);
        Assert.Equal("jump_to_box", GameManager.Instance.LastCause);
        // the player's own character, on top, went first into box 0; each box holds exactly one
        for (int i = 0; i < req; i++)
        {
            Assert.Equal(1, Riders(i));
            Assert.Same(before[i], G.boxChain[i].GetComponentInChildren<Ball>());
        }
        // With a need of 3 and a tower of 5, characters 0 to 2 ride in boxes 0 to 2, and 3 and 4
        // remain in the chain in their old order.
        Assert.Equal(before.Skip(req), G.Run.theChain);
        Assert.Equal("ride", CameraState());

        // the train rides the track and flies off its end with its passengers
        var front = G.boxChain[^1];
        var start = front.Transform.Position;
        f.Host.RunFrames(30);
        Assert.True(System.Numerics.Vector3.Distance(start, front.Transform.Position) > 1f);
        // A box is kinematic while it follows the track; turning non-kinematic marks the moment
        // physics takes it over at the end.
        Assert.True(f.Host.StepUntil(() => !front.GetComponent<Rigidbody>().isKinematic, 60 * 60));
        Assert.True(front.GetComponent<Rigidbody>().velocity.Length() > 1f);
        Assert.Equal("freeze", CameraState());
        Assert.Equal(1, Riders(req - 1));
        // The other boxes leave the track after the front one, so they get 300 more frames.
        Assert.True(f.Host.StepUntil(() => G.boxChain.All(b => !b.GetComponent<Rigidbody>().isKinematic), 60 * 5));
    }

    private static bool MarkerIs(string state) => G.tallLine.GetComponent<Animator>().GetCurrentStateInfo(0).IsName(state);

    /// <summary>
    /// The spare is added to the need: with a need of 4, 0 leaves four characters and wins, -1
    /// leaves three and fails.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void ATowerOfExactlyTheNeedFillsEveryBoxAndOneLessFails(int spare, bool wins)
    {
        using var f = RunToLoading();
        int req = G.rollerReq;
        LeaveTower(req + spare);
        // Held now because the chain is empty once everybody has boarded.
        var runner = G.Run.theBall;
        var marker = G.tallLine.GetComponent<TallLineBehaviour>();
        Assert.True(marker.showTxt);
        Assert.Equal(LocalizationTable.English(TallLineBehaviour.CaptionKey), marker.m_TallLineTxt.Value);

        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.Equal(wins, f.Won);
        Assert.True(MarkerIs(wins ? "active" : "failed"));
        if (!wins)
        {
            Assert.Equal(GameManager.CauseRollerFailed, GameManager.Instance.LastCause);
            // A short tower is turned down whole: all its characters stay in the chain and no box
            // gets a passenger.
            Assert.Equal(req - 1, G.Run.theChain.Count);
            Assert.All(Enumerable.Range(0, req), i => Assert.Equal(0, Riders(i)));
            return;
        }
        Assert.Equal("jump_to_box", GameManager.Instance.LastCause);
        Assert.Empty(G.Run.theChain);
        // the runner at the bottom jumps last, into the last box
        Assert.Same(runner, G.boxChain[req - 1].GetComponentInChildren<Ball>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void TheNewVariantBoardsAnyTowerPaysACoinAPassengerAndWinsOnce(int spare)
    {
        bool was = Configs.LegacyABTests.NewRollercoaster;
        int wins = 0;
        void Count() => wins++;
        try
        {
            using var f = RunToLoading();
            // Switched on only after RunToLoading, so the run up to the wall is played under the
            // previous value.
            Configs.LegacyABTests.NewRollercoaster = true;
            int req = G.rollerReq, tower = req + spare;
            LeaveTower(tower);
            // Read at the wall, so coins earned on the way there do not count towards the
            // passengers' pay.
            int coins = GameData.data.Coins;
            GameManager.EventOnWin += Count;

            Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
            Assert.True(f.Won);
            // a full train can end both ways at once; a short one leaves a second after the tower is empty
            if (spare == 0) Assert.Contains(GameManager.Instance.LastCause, new[] { "jump_to_box", "rollercoaster" });
            else Assert.Equal("rollercoaster", GameManager.Instance.LastCause);
            // Runs on past the win so that a second one, from the other way of ending, would be
            // counted.
            f.Host.RunFrames(120);
            Assert.Equal(1, wins);
            Assert.Equal(coins + tower, GameData.data.Coins);
            Assert.Empty(G.Run.theChain);
            Assert.All(Enumerable.Range(0, tower), i => Assert.Equal(1, Riders(i)));
            // With a need of 4 and a spare of -1, boxes 0 to 2 hold one each and box 3 is empty.
            // With a spare of 0 this range is empty and the check passes trivially.
            Assert.All(Enumerable.Range(tower, req - tower), i => Assert.Equal(0, Riders(i)));
        }
        finally
        {
            // The event and the switch are static and outlive the test, so both are put back even
            // when an assert throws. The fixture is already disposed by then, as its using ends
            // with the try block.
            GameManager.EventOnWin -= Count;
            Configs.LegacyABTests.NewRollercoaster = was;
        }
    }

    [Fact]
    public void TheCaptionStandsUnderTheFeverBarAndGoesOnceTheTrainLeaves()
    {
        using var f = RunToLoading();
        var caption = G.tallLine.GetComponent<TallLineBehaviour>().m_TallLineTxt;
        var bar = Stackway.Engine.UI.RectTransform.Of(Stackway.UI.InGameView.Instance.m_FeverBarView.GameObject);
        f.Host.RunFrames(2);
        Assert.True(caption.GameObject.ActiveSelf);
        // y down: the caption's top is below the bar's bottom
        Assert.True(caption.RectTransform.ScreenRect.Y >= bar.ScreenRect.YMax,
            $"caption at {caption.RectTransform.ScreenRect}, fever bar at {bar.ScreenRect}");

        // Exactly the need, so the tower wins and the train leaves with nobody left at the wall.
        LeaveTower(G.rollerReq);
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.True(f.Won);
        f.Host.RunFrames(2);
        Assert.False(caption.GameObject.ActiveSelf);
    }

    [Fact]
    public void AGiftReminderStandsAsideForTheCaption()
    {
        using var f = RunToLoading();
        var caption = G.tallLine.GetComponent<TallLineBehaviour>().m_TallLineTxt;
        var hud = Stackway.UI.InGameView.Instance;
        hud.ShowGiftReminder();
        f.Host.RunFrames(3);
        Assert.True(caption.GameObject.ActiveSelf);
        Assert.False(hud.m_GiftReminder.ActiveSelf);
        // one that comes while the caption is up goes again at once
        hud.ShowGiftReminder();
        f.Host.RunFrames(2);
        Assert.False(hud.m_GiftReminder.ActiveSelf);
    }

    // a rating word that pops while the caption is up takes a spot clear of it, in both window shapes
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ARatingWordPoppedUnderTheCaptionTakesASpotClearOfIt(int w, int h)
    {
        using var f = RunToLoading();
        // Set before the next frames run, so the caption is laid out for this window shape when
        // the word picks its spot.
        Stackway.Engine.UI.Canvas.ScreenSize = new System.Numerics.Vector2(w, h);
        var caption = G.tallLine.GetComponent<TallLineBehaviour>().m_TallLineTxt;
        f.Host.RunFrames(2);
        Assert.True(caption.GameObject.ActiveSelf);
        var hud = Stackway.UI.InGameView.Instance;
        var word = hud.m_CoolTxt.GetComponent<Stackway.Engine.UI.Text>();
        hud.OnPlayerJump(Stackway.Character.EJumpState.PERFECT);
        var canvas = word.RectTransform.Canvas;
        var box = Stackway.UI.InGameView.CoolPopSize(hud.Data);
        // The word's scale changes as it pops, so the overlap is checked on each of ten frames.
        for (int i = 0; i < 10; i++)
        {
            f.Host.Frame();
            var at = canvas.ScreenToCanvas(word.RectTransform.ScreenRect.Center);
            // The size follows the current scale: at 1 + DefaultPunch the rectangle is the full
            // CoolPopSize, at half that scale it is half as wide and high. Both rectangles are in
            // canvas units, hence the conversions from the screen.
            var popped = Stackway.Engine.UI.UiRect.FromCenter(at, box * word.RectTransform.LocalScale.X / (1 + Stackway.UI.Cool.DefaultPunch));
            var under = canvas.ScreenToCanvas(caption.RectTransform.ScreenRect);
            Assert.False(Stackway.UI.ScreenColumn.Overlap(popped, under), $"frame {i}: {word.Value} at {popped} over the caption at {under}");
        }
    }

    [Fact]
    public void TheRoadEndsOnAPierThatStandsInTheGround()
    {
        using var f = new RunFixture(Level);
        var pier = G.rollercoasterContainer.Transform.Find("RoadEndPier");
        Assert.NotNull(pier);
        var box = pier.GameObject.GetComponent<Stackway.Engine.Rendering.MeshRenderer>().Bounds;
        // The last entry is the loading wall's, so the road itself ends at the height before it.
        float top = G.cutOffHeight[^2];
        // from under the slab into the ground
        Assert.InRange(box.Max.Y, top - G.thickness - 0.02f, top - G.thickness + 0.02f);
        Assert.True(box.Min.Y < LevelManager.Instance.GroundHeight());
        // flush with the road's end, not past it
        var end = G.path.LocalPoints[^1];
        // Y is dropped so a slope in the road does not tilt the heading.
        var along = System.Numerics.Vector3.Normalize((end - G.path.LocalPoints[^2]) with { Y = 0 });
        // The dot product is the signed distance along the road: about -0.5 puts the pier's centre
        // half a unit short of the end, and a positive value would be past it.
        Assert.InRange(System.Numerics.Vector3.Dot(pier.Position - end, along), -0.6f, -0.4f);
    }
}

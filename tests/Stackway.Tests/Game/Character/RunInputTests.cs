/*
 * Checks that the runner's jumps come from the run's replaceable Input and that the run reports
 * the fever earned or lost. GivenTaps stands in for the screen and is set on the run before Play.
 * The first test places the runner at a chosen error from the take-off point, hands over one tap
 * and compares the events that follow; the second taps the screen while GivenTaps stays idle.
 */
using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Level;

namespace Stackway.Tests.Game.Character;

/// <summary>The runner's control takes its taps from the run, and the run says what they earned.</summary>
public class RunInputTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    /// <summary>Taps handed to the run by a test instead of the screen.</summary>
    private sealed class GivenTaps : IRunInput
    {
        public bool Pending;

        public bool Tapped
        {
            get
            {
                // Reading uses the tap up, so one Pending gives a single jump however many frames
                // read it afterwards.
                bool t = Pending;
                Pending = false;
                return t;
            }
        }

        public bool Held => false;
        public bool Released => false;
    }

    // level 2 opens with a stack of three behind a three-human guide; null: no tap, the runner runs into it
    [Theory]
    [InlineData(0f, EJumpState.PERFECT, "perfect", 0)]
    [InlineData(0.1f, EJumpState.GREAT, "great", 0)]
    [InlineData(0.2f, EJumpState.GOOD, "", 0)]
    [InlineData(null, null, "", 1)]
    public void ATapGivenToTheRunIsRatedAndTheRunTellsTheFeverItEarnedOrLost(float? error, EJumpState? rating, string gained, int lost)
    {
        using var f = new RunFixture(2);
        var run = G.Run;
        var taps = new GivenTaps();
        run.Input = taps;
        var ratings = new List<EJumpState>();
        var fever = new List<string>();
        int lostSeen = 0;
        Grounded.EventOnJump += ratings.Add;
        run.FeverGained += perfect => fever.Add(perfect ? "perfect" : "great");
        run.FeverLost += () => lostSeen++;
        f.Play();

        float takeOff = G.targetD[0] - G.guideDist;
        // Stops half a unit short, so the tapped frame can be placed freely on either side of the
        // take-off point.
        Assert.True(f.RunTo(takeOff - 0.5f));
        f.Host.Frame();
        if (error is { } e)
        {
            // The run moves before the tap is read, so one frame's travel is taken off: the rated
            // distance comes out as takeOff + e.
            G.Run.ballD = takeOff + e - BallMove.realSpeed / 60f;
            taps.Pending = true;
            f.Host.Frame();
        }
        // A second is enough for a runner without a tap to reach the stack and lose fever.
        f.Host.RunFrames(60);

        // A null rating expects no jump event at all, not a bad one.
        Assert.Equal(rating is { } r ? new[] { r } : Array.Empty<EJumpState>(), ratings);
        Assert.Equal(gained == "" ? Array.Empty<string>() : new[] { gained }, fever);
        Assert.Equal(lost, lostSeen);
    }

    [Fact]
    public void OnceTheRunReadsOtherTapsTheScreenNoLongerJumps()
    {
        using var f = new RunFixture(2);
        G.Run.Input = new GivenTaps();
        var ratings = new List<EJumpState>();
        Grounded.EventOnJump += ratings.Add;
        f.Play();
        float takeOff = G.targetD[0] - G.guideDist;
        // The screen tap comes at the take-off point, where it would otherwise have earned a
        // rating.
        Assert.True(f.RunTo(takeOff));
        f.Tap();
        f.Host.RunFrames(5);
        Assert.Empty(ratings);
        Assert.False(G.Run.jumping);
    }
}

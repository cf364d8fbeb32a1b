using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Tests.Game.Character;

/// <summary>A tap counts at the moment it was made, however the frames fall around it.</summary>
public class TapMomentTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    /// <summary>One tap at a set moment of the host's clock, read by the first frame at or after it.</summary>
    private sealed class TapAtMoment : IRunInput
    {
        public double At = double.PositiveInfinity;
        private float _age;

        public bool Tapped
        {
            get
            {
                double now = Time.RealtimeSinceStartup;
                if (now < At) return false;
                _age = (float)(now - At);
                At = double.PositiveInfinity;
                return true;
            }
        }

        public float TapAge => _age;
        public bool Held => false;
        public bool Released => false;
    }

    // level 2 opens with a stack of three; the tap's error is in road units past the take-off point
    public static TheoryData<double, float, EJumpState> Cases()
    {
        var t = new TheoryData<double, float, EJumpState>();
        foreach (double fps in new[] { 20.0, 30.0, 60.0, 144.0 })
            foreach (var (e, r) in new[] { (0f, EJumpState.PERFECT), (-0.05f, EJumpState.PERFECT), (0.11f, EJumpState.GREAT), (-0.2f, EJumpState.GOOD), (0.35f, EJumpState.BAD) })
                t.Add(fps, e, r);
        return t;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tap_at_a_set_moment_rates_the_same_at_every_frame_rate(double fps, float error, EJumpState expected)
    {
        using var f = new RunFixture(2);
        var taps = new TapAtMoment();
        G.Run.Input = taps;
        var ratings = new List<EJumpState>();
        Grounded.EventOnJump += ratings.Add;
        f.Play();
        float aim = G.targetD[0] - G.guideDist + error;
        // the moment the runner passes the aim, from its speed one second ahead of it
        Assert.True(f.RunTo(aim - 4.4f * 1.2f));
        f.Host.Step = 1.0 / fps;
        double now = Time.RealtimeSinceStartup;
        float speed = BallMove.realSpeed;
        Assert.True(speed > 0);
        // off every frame rate's grid, so the tap falls inside a frame at each of them
        taps.At = now + (aim - G.Run.ballD) / speed;
        Assert.True(f.Host.StepUntil(() => ratings.Count > 0, (int)(3 * fps)));

        Assert.Equal(expected, ratings[0]);
    }

    // the windows ×1.1 at this speed: GOOD 0.275, GREAT 0.165, PERFECT 0.088; twice as wide with the help on
    [Theory]
    [InlineData(false, 0.15f, EJumpState.GREAT)]
    [InlineData(true, 0.15f, EJumpState.PERFECT)]
    [InlineData(false, 0.4f, EJumpState.BAD)]
    [InlineData(true, 0.4f, EJumpState.GOOD)]
    [InlineData(true, 0.3f, EJumpState.GREAT)]
    [InlineData(true, -0.5f, EJumpState.GOOD)]
    [InlineData(true, 0.6f, EJumpState.BAD)]
    public void Wider_timing_doubles_the_three_windows(bool wider, float error, EJumpState expected)
    {
        using var f = new RunFixture(2);
        TimingHelp.Wider = wider;
        Assert.Equal(wider ? "1" : "0", System.Text.Json.JsonDocument.Parse(File.ReadAllText(Stackway.Engine.Storage.StoredSettings.Store.FilePath))
            .RootElement.GetProperty(TimingHelp.WiderKey).ToString());
        var taps = new TapAtMoment();
        G.Run.Input = taps;
        var ratings = new List<EJumpState>();
        Grounded.EventOnJump += ratings.Add;
        f.Play();
        float aim = G.targetD[0] - G.guideDist + error;
        Assert.True(f.RunTo(aim - 1f));
        taps.At = Time.RealtimeSinceStartup + (aim - G.Run.ballD) / BallMove.realSpeed;
        Assert.True(f.Host.StepUntil(() => ratings.Count > 0, 120));
        Assert.Equal(expected, ratings[0]);
    }
}

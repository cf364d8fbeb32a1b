/*
 * Checks when routines resume and how the clock turns host frames into game time. Setup gives each
 * test a host and an owner object to carry routines, and the test then steps frames and looks at
 * flags, counters or Time values set along the way. Tests change static Time settings such as
 * TimeScale and do not put them back; the game instance entered for each test comes first, before
 * any of these changes.
 */
using System.Collections;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Tests.Engine.Scenes;

public class RoutineAndTimeTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private sealed class Host : Component { }

    private static (HeadlessHost host, Host owner) Setup()
    {
        var host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        var owner = new GameObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        var (host, owner) = Setup();
        var log = new List<int>();
        owner.StartRoutine(Steps());
        Assert.Equal(new[] { 0 }, log);
        host.Frame();
        Assert.Equal(new[] { 0, 1 }, log);
        // Only the first of these five frames has work left; the rest show that a finished routine
        // is not run again.
        host.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2 }, log);

        IEnumerator Steps() { log.Add(0); yield return null; log.Add(1); yield return null; log.Add(2); }
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]   // half a second at 60 fps
    [InlineData(0.5f, 0.5f, 60)] // half speed doubles the frames
    public void Wait_for_game_seconds_follows_the_time_scale(float scale, float seconds, int expectedFrames)
    {
        var (host, owner) = Setup();
        Time.TimeScale = scale;
        bool done = false;
        owner.StartRoutine(Wait());
        int frames = 0;
        // The bound makes a wait that never ends fail the range check below instead of looping for
        // ever.
        while (!done && frames < 1000) { host.Frame(); frames++; }
        // A frame is 1/60 s, so 0.5 s takes 30 frames. At scale 0.5 each frame adds 1/120 s and it
        // takes 60. One frame more is accepted because summed float steps may fall just short of
        // the target.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);

        IEnumerator Wait() { yield return new WaitForSeconds(seconds); done = true; }
    }

    [Fact]
    public void Time_scale_zero_stalls_game_waits_but_not_real_time_waits()
    {
        var (host, owner) = Setup();
        Time.TimeScale = 0;
        bool game = false, real = false;
        owner.StartRoutine(G());
        owner.StartRoutine(R());
        // Forty frames come to about 0.67 s, past the 0.5 s that both routines wait for.
        host.RunFrames(40);
        Assert.False(game);
        Assert.True(real);

        IEnumerator G() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
    }

    [Fact]
    public void Wait_until_nested_routines_and_stop()
    {
        var (host, owner) = Setup();
        bool flag = false, after = false, nestedDone = false;
        owner.StartRoutine(Outer());
        var stopped = owner.StartRoutine(Forever());
        host.RunFrames(3);
        Assert.False(after);
        // Releases Outer, which then starts Inner and must wait for it; Inner itself takes one
        // more frame, so several frames are stepped before checking.
        flag = true;
        host.RunFrames(3);
        Assert.True(nestedDone && after);
        // Forever has no end of its own, so only this call can make IsRunning false.
        owner.StopRoutine(stopped);
        host.Frame();
        Assert.False(stopped.IsRunning);

        IEnumerator Outer() { yield return new WaitUntil(() => flag); yield return Inner(); after = true; }
        IEnumerator Inner() { yield return null; nestedDone = true; }
        IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_long_frame_advances_game_time_by_at_most_the_maximum_step()
    {
        var (host, _) = Setup();
        Time.MaximumDeltaTime = 0.1f;
        // A two-second frame is cut to 0.1 s for scaled and unscaled time alike, while
        // RealDeltaTime keeps the full 2 s.
        host.Frame(2.0);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2.0f, Time.RealDeltaTime, 5);
        Time.TimeScale = 0.5f;
        // This frame is below the cap, so only the scale acts: 1/60 × 0.5 = 1/120.
        host.Frame(1 / 60.0);
        Assert.Equal(1 / 120f, Time.DeltaTime, 5);
        Assert.Equal(1 / 60f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Fixed_steps_follow_game_time()
    {
        var (host, _) = Setup();
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();
        host.Frame();
        // Discards fixed steps from the first frame, so the next 60 frames must give exactly 60.
        counter.Count = 0;
        host.RunFrames(60);
        Assert.Equal(60, counter.Count);
        Time.TimeScale = 0;
        host.RunFrames(10);
        Assert.Equal(60, counter.Count);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }
}

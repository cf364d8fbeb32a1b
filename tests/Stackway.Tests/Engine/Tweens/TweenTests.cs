/*
 * Checks tweens, sequences and delayed calls by stepping a headless host in fixed frames and
 * comparing values, callback counts and frame numbers. A test creates tweens over captured locals
 * or a transform, advances the host, then asserts. Time passes only when a frame is run, though
 * Complete and Restart act at once. Tweens register with the shared TweenSystem.Instance, and a
 * new host drops those already there, so the host has to exist before the tweens do.
 */
using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.Tweens;

namespace Stackway.Tests.Engine.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    // 0.1 s frames keep the expected times readable: frame n ends at t = n / 10
    private readonly HeadlessHost _host = new() { Step = 0.1 };

    /// <summary>
    /// With rethrowing on, an exception from a callback surfaces in the test; with it off it is
    /// logged, as the last test shows. The flag is static, so Dispose switches it back.
    /// </summary>
    public TweenTests() => Runtime.RethrowExceptions = true;

    public void Dispose() => Runtime.RethrowExceptions = false;

    /// <summary>
    /// Absorbs float rounding mid-tween. End values use Assert.Equal instead, because a finished
    /// tween has to land on its target exactly.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-4f)
        => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void Value_tween_applies_on_its_first_frame_and_lands_exactly_on_the_target()
    {
        float x = 2f;
        int starts = 0, updates = 0, completes = 0, kills = 0;
        var tween = Tween.To(() => x, v => x = v, 12f, 1f).SetEase(Ease.Linear)
            .OnStart(() => starts++).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);

        Assert.Equal(2f, x); // nothing at creation
        // The range is 10 over 1 s, so a frame adds 1: 3 after one, 7 after five, 12 after ten.
        _host.Frame();
        Near(3f, x);
        Assert.Equal(1, starts);
        _host.RunFrames(4);
        Near(7f, x);
        _host.RunFrames(5);
        Assert.Equal(12f, x);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Five frames past the end must add nothing, so OnUpdate stays at 10. OnKill has run
        // although Kill was not called: without SetAutoKill(false), completing also ends the
        // tween.
        _host.RunFrames(5);
        Assert.Equal((1, 10, 1, 1), (starts, updates, completes, kills));
        Assert.Equal(0, TweenSystem.Instance.ActiveCount);
    }

    [Theory]
    // yoyo 0 -> 10 over 1 s: odd cycles play backward
    [InlineData(2, LoopType.Yoyo, 12, 8f, 0f)]
    [InlineData(3, LoopType.Yoyo, 12, 8f, 10f)]
    [InlineData(3, LoopType.Yoyo, 23, 3f, 10f)]
    [InlineData(2, LoopType.Restart, 13, 3f, 10f)]
    public void Loops_ping_pong_or_restart_and_end_where_the_last_cycle_ends(int loops, LoopType type, int sampleFrame,
        float sampleValue, float endValue)
    {
        // Frame 12 is 0.2 s into the second cycle: backward from 10 that gives 8. Frame 23 is 0.3
        // s into the third, forward again, which gives 3.
        float x = 0f;
        int steps = 0, completes = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        _host.RunFrames(sampleFrame);
        Near(sampleValue, x);
        _host.RunFrames(loops * 10 + 5 - sampleFrame);
        Assert.Equal(endValue, x);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void Endless_loop_never_completes_and_Complete_stops_it_at_the_end_of_its_cycle()
    {
        float x = 0f;
        int completes = 0;
        var tween = Tween.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completes++);

        _host.RunFrames(208); // 20.8 s: in a backward cycle, 0.2 s before its end
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completes);
        // 20.8 / 0.5 = 41.6, so 41 cycles are done and the next, a backward one, is 60% played: 10
        // * (1 - 0.6) = 4.
        Near(4f, x);

        tween.Complete();
        Assert.Equal(0f, x); // a backward cycle ends at the start value
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_sets_the_end_value_and_calls_OnComplete_once_even_before_the_first_frame()
    {
        float a = 0f, b = 5f;
        int completesA = 0, completesB = 0, startsB = 0;
        var ta = Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => completesA++);
        var tb = Tween.To(() => b, v => b = v, 9f, 1f).SetDelay(3f).OnStart(() => startsB++).OnComplete(() => completesB++);

        _host.RunFrames(4);
        ta.Complete();
        ta.Complete();
        tb.Complete(); // still in its delay
        // Carries time past a's natural end at 1 s, so a second completion would show in the
        // count. b was finished by hand 0.4 s into its 3 s delay, and its OnStart still has to run
        // once.
        _host.RunFrames(20);

        Assert.Equal((1f, 9f), (a, b));
        Assert.Equal((1, 1, 1), (completesA, completesB, startsB));
        Assert.False(ta.IsActive || tb.IsActive);
    }

    [Fact]
    public void Completing_a_kept_tween_from_its_own_update_ends_it_once()
    {
        float x = 0f;
        int completes = 0;
        // Declared before it is assigned because the lambda captures the variable; used inside its
        // own initialiser, it would not compile.
        Tweener<float> tween = null;
        tween = Tween.To(() => x, v => x = v, 1f, 1f).SetAutoKill(false).SetLoops(3)
            .OnUpdate(() => { if (x > 0.2f) tween.Complete(); }).OnComplete(() => completes++);

        // Complete is called from inside the tween's own step, in the first of three cycles. The
        // step must not finish the tween again when the callback returns; 30 frames, enough for
        // three cycles, would expose a second OnComplete.
        _host.RunFrames(30);
        Assert.Equal(1, completes);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_unless_asked_to()
    {
        float a = 0f, b = 0f;
        int completesA = 0, updatesA = 0, killsA = 0, completesB = 0;
        var ta = Tween.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => updatesA++).OnComplete(() => completesA++).OnKill(() => killsA++);
        var tb = Tween.To(() => b, v => b = v, 10f, 1f).OnComplete(() => completesB++);

        _host.RunFrames(3);
        ta.Kill();
        tb.Kill(complete: true);
        _host.RunFrames(20);

        Near(3f, a);
        Assert.Equal((3, 0, 1), (updatesA, completesA, killsA));
        Assert.Equal(10f, b);
        Assert.Equal(1, completesB);
    }

    [Fact]
    public void Tweens_of_a_target_are_found_killed_and_completed_together()
    {
        var go = new GameObject("box");
        var other = new GameObject("other");
        go.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        go.Transform.ScaleTo(3f, 1f);
        float fov = 60f;
        Tween.To(() => fov, v => fov = v, 40f, 1f).SetTarget(go); // the object and its transform are one target
        other.Transform.MoveTo(new Vector3(0, 5, 0), 1f).SetEase(Ease.Linear);

        _host.RunFrames(2);
        Assert.True(Tween.IsTweening(go.Transform));
        // The return value counts the tweens completed: the move, the scale and the fov tween tied
        // to the object through SetTarget.
        Assert.Equal(3, go.Transform.CompleteTweens());
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        Assert.Equal(40f, fov);
        Assert.False(Tween.IsTweening(go));

        other.Transform.ScaleTo(2f, 1f);
        // The move and the new scale tween, which has not had a frame yet, both count. Two linear
        // frames have taken Y to 5 * 0.2 = 1, where it must stay.
        Assert.Equal(2, Tween.KillTweensOf(other));
        var stopped = other.Transform.Position;
        _host.RunFrames(10);
        Assert.Equal(stopped, other.Transform.Position);
        Near(1f, stopped.Y);
    }

    [Fact]
    public void Sequence_runs_appended_intervals_callbacks_and_joined_tweens_in_order_and_on_time()
    {
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{Time.FrameCount}");
        float x = 0f, y = 0f;
        // Timeline: a runs from 0 to 1 s, the interval to 1.5 s, then comes the callback, then b
        // to 2.5 s. Join starts c together with b, so c ends at 2 s and does not lengthen the
        // sequence.
        var seq = Tween.NewSequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("a")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("call"))
            // reads x when reached, so it continues from where the first left it
            .Append(Tween.To(() => x, v => x = v, 20f, 1f).SetEase(Ease.Linear).OnStart(() => Mark("b start")))
            .Join(Tween.To(() => y, v => y = v, 4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("c")))
            .OnComplete(() => Mark("seq"));

        Assert.Equal(2.5f, seq.Duration, 5);
        _host.RunFrames(12);
        Assert.Equal(10f, x); // waiting in the interval
        Assert.Equal(0f, y);
        _host.RunFrames(8); // t = 2.0
        // b starts from the 10 that a left, so halfway through it x is 10 + 10 * 0.5 = 15.
        Near(15f, x);
        Assert.Equal(4f, y);
        _host.RunFrames(10);
        Assert.Equal(20f, x);
        Assert.Equal(new[] { "a@10", "call@15", "b start@15", "c@20", "seq@25" }, log);
    }

    [Fact]
    public void Looping_sequences_rewind_or_play_back_their_tweens_and_repeat_their_callbacks()
    {
        var go = new GameObject("pulse");
        int calls = 0;
        // a delayed pulse out and back, as a yoyo of two cycles
        var pulse = Tween.NewSequence().AppendInterval(0.2f).Append(go.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        float y = 0f;
        var restart = Tween.NewSequence().AppendCallback(() => calls++)
            .Append(Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear)).SetLoops(3, LoopType.Restart);

        // A pulse cycle is 0.7 s, interval included. At 0.6 s the scale is 1 + 0.4 / 0.5 = 1.8;
        // the peak comes at 0.7 s, so at 0.9 s it is 2 - 0.2 / 0.5 = 1.6.
        _host.RunFrames(6); // pulse at 0.4 s into its tween
        Near(1.8f, go.Transform.LocalScale.X);
        _host.RunFrames(3); // 0.9 s: playing back, 0.2 s after its peak
        Near(1.6f, go.Transform.LocalScale.X);
        Near(0.8f, y); // second cycle of the restart loop, 0.4 s in
        _host.RunFrames(10);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.False(pulse.IsActive);
        Assert.Equal(1f, y);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_completed_tween_kept_alive_restarts_with_its_delay_from_its_start_value()
    {
        float x = 0f;
        var atEnd = new List<(int frame, float x)>();
        Tweener<float> tween = null;
        // Restart is called from inside OnComplete, so the tween must cope with being rewound
        // while it finishes. Delay plus duration is 0.5 s, which puts the ends on frames 5, 10 and
        // 15; the count check stops the chain after the third.
        tween = Tween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear).SetDelay(0.2f).SetAutoKill(false)
            .OnComplete(() => { atEnd.Add((Time.FrameCount, x)); if (atEnd.Count < 3) tween.Restart(); });

        _host.RunFrames(7);
        Assert.Equal(new[] { (5, 1f) }, atEnd);
        Assert.Equal(0f, x); // rewound at once, now waiting out its delay again
        _host.RunFrames(20);
        Assert.Equal(new[] { (5, 1f), (10, 1f), (15, 1f) }, atEnd);
        Assert.Equal(1f, x);
        Assert.True(tween.IsActive && tween.IsComplete); // kept until killed
        tween.Kill();
        _host.Frame();
        Assert.Equal(0, TweenSystem.Instance.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_tween_and_it_reads_its_start_value_when_the_delay_ends()
    {
        float x = 0f;
        bool started = false;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        _host.RunFrames(4);
        Assert.False(started);
        x = 5f; // moved by someone else during the delay
        _host.Frame(); // the delay ends exactly at the end of this frame
        Assert.True(started);
        Assert.Equal(5f, x);
        // Half the duration covers half the way from 5 to 10. Had the start been read at creation,
        // x would be 5 here.
        _host.RunFrames(5);
        Near(7.5f, x);
    }

    [Fact]
    public void Unscaled_tweens_and_delayed_calls_keep_moving_while_the_time_scale_is_zero()
    {
        float scaled = 0f, unscaled = 0f;
        bool unscaledCall = false, scaledCall = false;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Tween.DelayedCall(0.3f, () => unscaledCall = true, ignoreTimeScale: true);
        Tween.DelayedCall(0.3f, () => scaledCall = true);

        // The scaled tween and call see no time pass in these five frames, so they still stand at
        // 0 when the scale returns to 1; three more frames bring them to 0.3 s.
        Time.TimeScale = 0f;
        _host.RunFrames(5);
        Assert.Equal(0f, scaled);
        Near(0.5f, unscaled);
        Assert.True(unscaledCall);
        Assert.False(scaledCall);

        Time.TimeScale = 1f;
        _host.RunFrames(3);
        Near(0.3f, scaled);
        Assert.True(scaledCall);
    }

    [Fact]
    public void Shakes_move_the_target_and_put_it_back_exactly_without_drawing_from_the_game_generator()
    {
        var go = new GameObject("shaker");
        var start = new Vector3(1.25f, 2.5f, -3.75f);
        go.Transform.LocalPosition = start;
        // Compared with the state at the end: a shake that drew from the shared generator would
        // shift the random sequence seen by game code.
        var before = GameRandom.Shared.Save();
        int completes = 0;
        go.Transform.ShakePosition(0.5f, 0.25f, 20).OnComplete(() => completes++);
        go.Transform.ShakeScale(0.5f, 0.25f, 10);

        float farthest = 0f, scaleFarthest = 0f;
        // Four frames stop short of the 0.5 s duration, so the samples are taken mid-shake. The
        // strength limits each axis separately, with a small allowance for rounding.
        for (int i = 0; i < 4; i++)
        {
            _host.Frame();
            var offset = go.Transform.LocalPosition - start;
            farthest = MathF.Max(farthest, offset.Length());
            Assert.True(MathF.Abs(offset.X) <= 0.25f + 1e-5f && MathF.Abs(offset.Y) <= 0.25f + 1e-5f
                        && MathF.Abs(offset.Z) <= 0.25f + 1e-5f, $"offset {offset} beyond the strength");
            scaleFarthest = MathF.Max(scaleFarthest, (go.Transform.LocalScale - Vector3.One).Length());
        }
        Assert.True(farthest > 0.02f, "the shake did not move the object");
        Assert.True(scaleFarthest > 0.02f, "the scale shake did not change the scale");

        _host.RunFrames(3);
        Assert.Equal(start, go.Transform.LocalPosition);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(1, completes);
        Assert.Equal(before, GameRandom.Shared.Save());
    }

    [Fact]
    public void Tweens_of_a_destroyed_target_are_dropped_without_callbacks()
    {
        var go = new GameObject("doomed");
        int updates = 0, completes = 0, kills = 0, sequenceCompletes = 0;
        go.Transform.MoveTo(new Vector3(0, 10, 0), 1f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        float x = 0f;
        Tween.NewSequence().Append(Tween.To(() => x, v => x = v, 1f, 0.2f))
            .Append(go.Transform.ScaleTo(2f, 1f)).OnComplete(() => sequenceCompletes++);

        _host.RunFrames(2);
        GameObject.Destroy(go);
        _host.Frame(); // destroyed at the end of this frame
        // Destroy takes effect at the end of the frame, so the third frame still steps the move
        // and updates reaches 3. Unlike Kill, losing the target does not run OnKill.
        int seen = updates;
        _host.RunFrames(20);

        Assert.Equal(3, seen);
        Assert.Equal(seen, updates);
        Assert.Equal((0, 0, 0), (completes, kills, sequenceCompletes));
        Assert.Equal(0, TweenSystem.Instance.ActiveCount);
    }

    [Fact]
    public void Delayed_call_fires_once_on_the_frame_its_time_is_reached()
    {
        var frames = new List<int>();
        Tween.DelayedCall(0.5f, () => frames.Add(Time.FrameCount));
        _host.RunFrames(30);
        Assert.Equal(new[] { 5 }, frames);
    }

    [Fact]
    public void Tweens_made_during_the_pass_start_next_frame_and_later_tweens_win_on_a_shared_value()
    {
        float x = 0f, inner = -1f;
        Tween.DelayedCall(0.1f, () => Tween.Value(0f, 1f, 1f, v => inner = v).SetEase(Ease.Linear));
        // No SetEase, so the default curve applies: it covers 19 of 100 in the first tenth,
        // against 10 for a linear one. The second tween, made later, steps later and overwrites x.
        Tween.To(() => x, v => x = v, 100f, 1f);
        Tween.To(() => x, v => x = v, -100f, 1f).SetEase(Ease.Linear);

        _host.Frame();
        Assert.Equal(-1f, inner);
        // the second read its start after the first had stepped: 19 + (-100 - 19) * 0.1
        Near(7.1f, x);
        _host.Frame();
        Near(0.1f, inner);
    }

    [Fact]
    public void Rotation_to_euler_angles_turns_the_short_way()
    {
        var go = new GameObject("light");
        go.Transform.RotateTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);

        // 270 degrees about Y is the same orientation as -90, so halfway along the short way is
        // -45; the long way would pass 135.
        _host.RunFrames(5);
        Assert.True(MathX.Angle(go.Transform.Rotation, MathX.Euler(0, -45, 0)) < 0.1f);
        _host.RunFrames(5);
        Assert.True(MathX.Angle(go.Transform.Rotation, MathX.Euler(0, 270, 0)) < 1e-2f);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_drive()
    {
        float x = 0f;
        var playing = Tween.To(() => x, v => x = v, 1f, 1f);
        _host.Frame();
        var seq = Tween.NewSequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(playing));
        // An endless tween has no end, so nothing appended after it could be given a start time.
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1)));
        var nested = Tween.To(() => x, v => x = v, 1f, 1f);
        seq.Append(nested);
        Assert.Throws<InvalidOperationException>(() => Tween.NewSequence().Append(nested));
        // Once the sequence has been stepped its timeline is fixed, so even an interval is
        // refused.
        _host.Frame();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void A_throwing_callback_drops_only_its_tween_when_players_run_and_a_reset_drops_everything()
    {
        // Overrides the constructor: with rethrowing on, the exception would leave the frame and
        // end the test.
        Runtime.RethrowExceptions = false;
        var log = new List<LogEntry>();
        float x = 0f, y = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear);
        using (Log.Capture(log))
        {
            var quiet = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            try { _host.RunFrames(10); } finally { Log.ConsoleEnabled = quiet; }
        }
        // A single error in ten frames shows the tween was dropped at its first throw; y reaching
        // 1 shows the other tween played on.
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.Equal(1f, y);

        float z = 0f;
        Tween.To(() => z, v => z = v, 1f, 1f);
        // Creating a host resets the tween system, so the tween on z is gone and z stays 0 through
        // the new host's frames.
        var fresh = new HeadlessHost();
        fresh.RunFrames(5);
        Assert.Equal(0f, z);
        Assert.Equal(0, TweenSystem.Instance.ActiveCount);
    }
}

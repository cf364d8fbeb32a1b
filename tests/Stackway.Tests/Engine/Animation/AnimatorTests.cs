/*
 * Drives Animator components through a headless host, frame by frame, and checks what they do with
 * triggers, conditions, exit times, layers, speeds, blends and state behaviours. A typical test
 * builds a controller, spawns an animator with it, sets parameters, runs a counted number of
 * frames and then reads the current state or the shared log. Recorder and the small nested
 * behaviours write that log or disturb the tick on purpose. Exact frame counts matter throughout,
 * because a tick checks transitions before it advances time and takes at most one per layer.
 */
using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Tests.Engine.Animation;

/// <summary>Writes "event state" lines into a shared list; <see cref="Updates"/> is per instance.</summary>
internal sealed class Recorder(List<string> log, string tag) : StateMachineBehaviour
{
    /// <summary>
    /// Counts per instance while the log is shared, which lets a test tell two recorders with the
    /// same tag apart.
    /// </summary>
    public int Updates;

    public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => log.Add($"enter {tag}");
    public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) { Updates++; log.Add($"update {tag}"); }
    public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => log.Add($"exit {tag}");
    public override void OnStateIK(Animator a, AnimatorStateInfo info, int layer) => log.Add($"ik {tag}");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game instance is entered before
    /// the host is created. xUnit makes a new object of this class per test case, so the game, host
    /// and log start fresh.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();

    public AnimatorTests()
    {
        _host = new HeadlessHost();
        // Lets an exception from inside a frame reach the test and fail it, instead of ending up
        // as a log entry. Dispose switches it off again after each case.
        Runtime.RethrowExceptions = true;
    }

    public void Dispose() => Runtime.RethrowExceptions = false;

    /// <summary>
    /// The controller is assigned after the component exists, and no state is entered until a tick
    /// or a call such as Play, so a caller can still set parameters before the first frame.
    /// </summary>
    private static Animator Spawn(AnimatorController controller, string name = "hero")
    {
        var a = new GameObject(name).AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    private string State(Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).Name;

    // ---- triggers -------------------------------------------------------------------------------

    [Fact]
    public void Trigger_is_consumed_only_by_the_transition_it_fires()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("go").Trigger("later").Trigger("gated").Bool("open")
            .Layer("Base", l =>
            {
                l.State("a").To("b").If("go");
                l.State("a").To("c").If("gated").If("open"); // holds only once "open" is true
                l.State("c");
                l.State("b").To("c").If("later");
            })
            .Build();
        var a = Spawn(c);
        a.SetTrigger("go");
        a.SetTrigger("later");
        a.SetTrigger("gated");

        _host.RunFrames(1);
        Assert.Equal("b", State(a));
        Assert.False(a.GetBool("go"));
        // "gated" was part of a transition that did not fire; "later" is used from b only
        Assert.True(a.GetBool("gated"));
        Assert.True(a.GetBool("later"));

        _host.RunFrames(1); // one transition per frame: b -> c takes "later" now
        Assert.Equal("c", State(a));
        Assert.False(a.GetBool("later"));
        // "open" stayed false while the animator was in a, and the machine has since left that
        // state, so nothing could use up this trigger.
        Assert.True(a.GetBool("gated"));
    }

    [Fact]
    public void Trigger_no_transition_takes_stays_set_until_reset()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("jump").Trigger("land")
            .Layer("Base", l =>
            {
                l.State("ground").To("air").If("jump");
                l.State("air").To("ground").If("land");
            })
            .Build();
        var a = Spawn(c);
        // Ground has no transition that uses "land", so ten frames pass without consuming it.
        a.SetTrigger("land");
        _host.RunFrames(10);
        Assert.Equal("ground", State(a));
        Assert.True(a.GetBool("land"));

        a.SetTrigger("jump");
        _host.RunFrames(1);
        Assert.Equal("air", State(a));
        _host.RunFrames(1); // the old "land" is still there and brings it straight back
        Assert.Equal("ground", State(a));

        // Both triggers are set and one is withdrawn before any frame runs. Were "land" still set,
        // the three frames would go to air, back to ground and stay there, since "jump" is spent
        // by then.
        a.SetTrigger("jump");
        a.SetTrigger("land");
        a.ResetTrigger("land");
        _host.RunFrames(3);
        Assert.Equal("air", State(a));
    }

    // ---- conditions -----------------------------------------------------------------------------

    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool> ConditionCases => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 0, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 0, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 1, false },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 0, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.51f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, -1f, -1.5f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, -1f, -1f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 3, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 2, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2, 1, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2, 2, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 4, 4, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 4, 5, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 4, 5, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 4, 4, false },
    };

    /// <summary>
    /// Builds a two-state controller whose single transition carries the condition of the row, sets
    /// the parameter and looks at the state after one frame. Rows with value equal to threshold pin
    /// Greater and Less as strict comparisons.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Condition_decides_whether_the_transition_fires(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var b = new AnimatorControllerBuilder();
        // The discard is there because a switch expression must yield a value; what counts is the
        // parameter that each arm declares.
        _ = type switch
        {
            AnimatorParameterType.Bool => b.Bool("p"),
            AnimatorParameterType.Trigger => b.Trigger("p"),
            AnimatorParameterType.Float => b.Float("p"),
            _ => b.Int("p"),
        };
        var layer = b.Layer("Base");
        // "to" is declared first, so "from" needs Default() below. Otherwise the machine would
        // start in "to", and the rows expecting a transition would pass without one.
        layer.State("to");
        var t = layer.State("from").Default().To("to");
        // Thresholds are floats in the table for every kind; the Int rows use whole numbers, so
        // the casts lose nothing. If and IfNot ignore the threshold.
        _ = mode switch
        {
            AnimatorConditionMode.If => t.If("p"),
            AnimatorConditionMode.IfNot => t.IfNot("p"),
            AnimatorConditionMode.Greater => t.Greater("p", threshold),
            AnimatorConditionMode.Less => t.Less("p", threshold),
            AnimatorConditionMode.Equals => t.Equals("p", (int)threshold),
            _ => t.NotEqual("p", (int)threshold),
        };
        var a = Spawn(b.Build());
        switch (type)
        {
            // The float value stands for every kind: non-zero means true for a Bool, and for a
            // Trigger it means set, with zero leaving it untouched.
            case AnimatorParameterType.Bool: a.SetBool("p", value != 0); break;
            case AnimatorParameterType.Trigger: if (value != 0) a.SetTrigger("p"); break;
            case AnimatorParameterType.Float: a.SetFloat("p", value); break;
            default: a.SetInteger("p", (int)value); break;
        }
        _host.RunFrames(1);
        Assert.Equal(fires ? "to" : "from", State(a));
    }

    [Fact]
    public void Parameter_defaults_apply_and_hash_ids_reach_the_same_values()
    {
        var c = new AnimatorControllerBuilder()
            .Bool("fever", true).Float("crouchPct", 0.25f).Int("boxIdx", 3).Trigger("run")
            .Layer("Base", l => l.State("idle"))
            .Build();
        var a = Spawn(c);
        Assert.True(a.GetBool("fever"));
        Assert.Equal(0.25f, a.GetFloat("crouchPct"));
        Assert.Equal(3, a.GetInteger("boxIdx"));

        // The hash of a name serves as its id: a write through the id must show when read by name,
        // for the float as well as for the int.
        int id = Animator.StringToHash("crouchPct");
        a.SetFloat(id, 0.75f);
        Assert.Equal(0.75f, a.GetFloat("crouchPct"));
        a.SetInteger(Animator.StringToHash("boxIdx"), 7);
        Assert.Equal(7, a.GetInteger("boxIdx"));

        // wrong names and kinds are ignored (with a warning), never written elsewhere
        a.SetFloat("boxIdx", 9f);
        a.SetBool("nothing", true);
        Assert.Equal(7, a.GetInteger("boxIdx"));
        // Reading a name the controller does not declare gives false, also after the ignored
        // write.
        Assert.False(a.GetBool("nothing"));
    }

    // ---- exit time ------------------------------------------------------------------------------

    [Theory]
    // length 1 s; transitions are checked before time advances, so a transition fires on the frame after
    // the one whose advance reached the exit time
    [InlineData(false, 0.5f, 0.125, 5)]   // 0.5 reached after frame 4
    [InlineData(false, 1.5f, 0.25, 7)]    // non-looping time runs on past 1
    [InlineData(true, 0.75f, 0.25, 4)]    // first pass
    [InlineData(true, 0.9f, 0.25, 5)]     // 0.75 -> 1.0 jumps over the fraction: the wrap still counts
    public void Exit_time_transition_fires_at_its_normalised_time(bool loop, float exitTime, double step, int frame)
    {
        var c = new AnimatorControllerBuilder()
            .Layer("Base", l =>
            {
                // Asking for "a" again on the next line continues the same state, so loop, length
                // and transition add up.
                l.State("a").Loop(loop).Length(1f);
                l.State("a").To("b").ExitTime(exitTime);
                l.State("b");
            })
            .Build();
        var a = Spawn(c);
        // The steps are binary fractions and add up without rounding, so the exit time is met
        // exactly: six steps of 0.25 make 1.5, and the seventh frame's check fires.
        _host.Step = step;
        // Checking the frame before and the frame itself pins the moment: firing one frame early
        // or late fails the test.
        _host.RunFrames(frame - 1);
        Assert.Equal("a", State(a));
        _host.RunFrames(1);
        Assert.Equal("b", State(a));
    }

    [Fact]
    public void Looping_exit_time_waits_for_the_next_pass_when_the_condition_comes_late()
    {
        var c = new AnimatorControllerBuilder()
            .Bool("stop")
            .Layer("Base", l =>
            {
                l.State("run").Loop().Length(1f);
                l.State("run").To("halt").ExitTime(0.75f).If("stop");
                l.State("halt");
            })
            .Build();
        var a = Spawn(c);
        _host.Step = 0.125;
        // The first pass went by 0.75 while "stop" was false, so that chance is gone. A plain test
        // for time past 0.75 would halt at once when "stop" turns true; the transition must wait
        // for 1.75, which is 0.75 into the second pass.
        _host.RunFrames(9); // n = 1.125
        a.SetBool("stop", true);
        _host.RunFrames(5); // checks see 1.125 .. 1.625
        Assert.Equal("run", State(a));
        _host.RunFrames(1); // sees 1.75
        Assert.Equal("halt", State(a));
    }

    // ---- any state ------------------------------------------------------------------------------

    [Fact]
    public void Any_state_transition_comes_first_and_honours_the_to_self_flag()
    {
        // Takes the machine from idle to dead, tries to enter dead again, then moves to hurt and
        // enters that twice. The two any-state transitions differ in CanTransitionToSelf, which
        // decides whether a state may be entered from itself.
        var c = new AnimatorControllerBuilder()
            .Trigger("die").Trigger("hit").Trigger("go")
            .Layer("Base", l =>
            {
                l.State("idle", s => s.Behaviour(() => new Recorder(_log, "idle")));
                l.State("walk");
                l.State("dead", s => s.Behaviour(() => new Recorder(_log, "dead")));
                l.State("hurt", s => s.Behaviour(() => new Recorder(_log, "hurt")));
                l.Transition("idle", "walk").If("go");
                l.FromAny("dead").If("die");
                l.FromAny("hurt").If("hit").CanTransitionToSelf();
            })
            .Build();
        var a = Spawn(c);
        a.SetTrigger("go");
        a.SetTrigger("die");
        _host.RunFrames(1);
        Assert.Equal("dead", State(a));
        Assert.True(a.GetBool("go")); // the state's own transition lost to the any-state one

        a.SetTrigger("die");
        _host.RunFrames(2);
        Assert.Equal("dead", State(a));
        Assert.True(a.GetBool("die")); // no self transition, so the trigger is left alone

        // "die" is still set here and would pull the machine out of hurt into dead on the next
        // frame, so it has to go first.
        a.ResetTrigger("die");
        a.SetTrigger("hit");
        _host.RunFrames(1);
        // Drops the first entry into hurt, leaving just the lines of the self transition.
        _log.Clear();
        a.SetTrigger("hit");
        _host.RunFrames(1);
        Assert.Equal(new[] { "exit hurt", "enter hurt", "update hurt", "ik hurt" }, _log);
        // Re-entry restarts the state's time; the small margin covers the advance of the frame
        // that re-entered it.
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime < 0.02f);
    }

    // ---- behaviours -----------------------------------------------------------------------------

    [Fact]
    public void Behaviours_see_enter_updates_exit_then_the_next_state_and_ik_after_all_layers()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("jump")
            .Layer("Base", l =>
            {
                l.State("run", s => s.Behaviour(() => new Recorder(_log, "run")));
                l.State("jump", s => s.Behaviour(() => new Recorder(_log, "jump")));
                l.Transition("run", "jump").If("jump");
            })
            .Layer("Upper", l => l.State("wave", s => s.Behaviour(() => new Recorder(_log, "wave"))))
            .Build();
        var a = Spawn(c);
        Assert.Empty(_log); // the default state is entered by the first tick, not by assignment

        _host.RunFrames(2);
        a.SetTrigger("jump");
        _host.RunFrames(1);
        // One row per frame. Layers run in order, each with its enter and update, and the ik calls
        // follow once both layers are done. In the third frame "run" gets no update: the
        // transition comes first, and "jump" is entered and updated in the same tick.
        Assert.Equal(new[]
        {
            "enter run", "update run", "enter wave", "update wave", "ik run", "ik wave",
            "update run", "update wave", "ik run", "ik wave",
            "exit run", "enter jump", "update jump", "update wave", "ik jump", "ik wave",
        }, _log);
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances()
    {
        // Both animators share this controller, so separate recorders can only come from the
        // factory being run for each animator.
        var c = new AnimatorControllerBuilder()
            .Layer("Base", l => l.State("idle", s => s.Behaviour(() => new Recorder(_log, "idle"))))
            .Build();
        var first = Spawn(c, "first");
        _host.RunFrames(3);
        var second = Spawn(c, "second");
        _host.RunFrames(2);
        var r1 = first.GetBehaviour<Recorder>();
        var r2 = second.GetBehaviour<Recorder>();
        Assert.NotSame(r1, r2);
        // The first animator ran three frames alone and two together with the second, hence 5 and
        // 2. A shared instance would have counted them together.
        Assert.Equal(5, r1.Updates);
        Assert.Equal(2, r2.Updates);
    }

    /// <summary>
    /// Disables its animator from inside the Base layer's update, in the middle of a tick.
    /// </summary>
    private sealed class Stopper : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) => a.Enabled = false;
    }

    [Fact]
    public void Behaviour_that_disables_its_animator_stops_the_rest_of_the_tick()
    {
        var c = new AnimatorControllerBuilder()
            .Layer("Base", l => l.State("knocked", s => s.Behaviour<Stopper>()))
            .Layer("Upper", l => l.State("wave", s => s.Behaviour(() => new Recorder(_log, "wave"))))
            .Build();
        Spawn(c);
        _host.RunFrames(3);
        // Base ticks before Upper, so "wave" is not even entered in the first frame, and the two
        // later frames find the animator disabled.
        Assert.Empty(_log);
    }

    // ---- layers, enabling, speed ----------------------------------------------------------------

    [Fact]
    public void Layers_advance_and_transition_independently()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("jump")
            .Layer("Base", l => l.State("run").Loop().Length(2f))
            .Layer("Jump", l =>
            {
                l.State("grounded").Speed(2f);
                l.State("jumping").Length(0.5f);
                l.Transition("grounded", "jumping").If("jump");
            }, weight: 0.5f)
            .Build();
        var a = Spawn(c);
        _host.Step = 0.125;
        _host.RunFrames(4);
        // Four steps make 0.5 s: a quarter of the 2 s state in Base, and at speed 2 one full pass
        // of the 1 s default length in the Jump layer.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(1f, a.GetCurrentStateInfo(1).NormalizedTime, 5);
        Assert.Equal(0.5f, a.GetLayerWeight(1));

        a.SetTrigger("jump");
        _host.RunFrames(2);
        Assert.Equal("run", State(a, 0));
        // Base runs on undisturbed by the other layer's transition: 0.75 s of 2 s.
        Assert.Equal(0.375f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal("jumping", State(a, 1));
        // The transition fires in the first of the two frames and "jumping" advances in both,
        // giving 0.25 s of 0.5 s. The layer weight of 0.5 does not slow its time.
        Assert.Equal(0.5f, a.GetCurrentStateInfo(1).NormalizedTime, 5);
    }

    [Fact]
    public void Disabled_or_inactive_animator_neither_advances_nor_calls_behaviours_and_then_resumes()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("go")
            .Layer("Base", l =>
            {
                l.State("a", s => s.Behaviour(() => new Recorder(_log, "a")));
                l.State("b", s => s.Behaviour(() => new Recorder(_log, "b")));
                l.Transition("a", "b").If("go");
            })
            .Build();
        var a = Spawn(c);
        _host.Step = 0.125;
        _host.RunFrames(2);
        a.Enabled = false;
        // Set while disabled: the parameter is stored, but no transition looks at it until the
        // animator is enabled again.
        a.SetTrigger("go");
        _log.Clear();
        _host.RunFrames(4);
        Assert.Empty(_log);
        Assert.Equal("a", State(a));
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 5);

        a.Enabled = true;
        _host.RunFrames(1);
        // The first tick after enabling goes straight to the transition, with no further update of
        // a.
        Assert.Equal(new[] { "exit a", "enter b", "update b", "ik b" }, _log);

        a.GameObject.SetActive(false);
        _host.RunFrames(3);
        // One frame of b has been played; the three frames with the object inactive add nothing.
        Assert.Equal(0.125f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        a.GameObject.SetActive(true);
        _host.RunFrames(1);
        // Waking the object continues from 0.125 and does not restart the state.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void Playback_speed_multiplies_animator_state_and_parameter_speeds()
    {
        var c = new AnimatorControllerBuilder()
            .Float("pace", 1.5f)
            .Layer("Base", l => l.State("run").Loop().Length(2f).Speed(2f).SpeedParameter("pace"))
            .Build();
        var a = Spawn(c);
        a.Speed = 0.5f;
        _host.Step = 0.125;
        _host.RunFrames(4); // 0.5 s × 0.5 × 2 × 1.5 / 2 s
        var info = a.GetCurrentStateInfo(0);
        // The factors multiply: 0.5 s times 1.5 is 0.75 s of play, which is 0.375 of the 2 s
        // length.
        Assert.Equal(0.375f, info.NormalizedTime, 5);
        Assert.Equal(1.5f, info.SpeedMultiplier);

        // A zero parameter freezes the state where it is, so four more frames leave the time
        // unchanged.
        a.SetFloat("pace", 0f);
        _host.RunFrames(4);
        Assert.Equal(0.375f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void Unscaled_animator_keeps_playing_while_time_is_stopped()
    {
        var c = new AnimatorControllerBuilder().Layer("Base", l => l.State("menu").Loop()).Build();
        var game = Spawn(c, "game");
        var menu = Spawn(c, "menu");
        menu.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Stops scaled time for both animators; the menu one alone reads unscaled time, so it
        // gains four steps of 0.125 while the other stays at 0.
        Time.TimeScale = 0f;
        _host.Step = 0.125;
        _host.RunFrames(4);
        Assert.Equal(0f, game.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, menu.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    // ---- Play, cross-fade, rebind ---------------------------------------------------------------

    [Fact]
    public void Play_jumps_now_with_exit_and_enter_and_a_disabled_animator_catches_up_on_resume()
    {
        var c = new AnimatorControllerBuilder()
            .Layer("Base", l =>
            {
                l.State("idle", s => s.Behaviour(() => new Recorder(_log, "idle")));
                l.State("dance", s => s.Behaviour(() => new Recorder(_log, "dance")).Length(2f));
            })
            .Layer("Face", l => l.State("blink", s => s.Behaviour(() => new Recorder(_log, "blink"))))
            .Build();
        var a = Spawn(c);
        _host.RunFrames(1);
        _log.Clear();

        // Layer -1 names no particular layer, and the state is found in Base. The third argument
        // is the normalised time to start at.
        a.Play("dance", -1, 0.5f);
        // Exit and enter are called inside Play itself, with no frame run in between.
        Assert.Equal(new[] { "exit idle", "enter dance" }, _log);
        Assert.Equal("dance", State(a));
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime);

        a.Play("dance"); // the same state restarts
        Assert.Equal(new[] { "exit idle", "enter dance", "exit dance", "enter dance" }, _log);
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);

        a.Enabled = false;
        _log.Clear();
        // On a disabled animator the state changes at once, but the callbacks are held back.
        a.Play("idle", 0);
        Assert.Equal("idle", State(a));
        Assert.Empty(_log);
        a.Enabled = true;
        _host.RunFrames(1);
        // The first tick after enabling delivers the held exit and enter before the update.
        // "blink" was entered in the first frame, so it has no enter line here.
        Assert.Equal(new[] { "exit dance", "enter idle", "update idle", "update blink", "ik idle", "ik blink" }, _log);
    }

    [Fact]
    public void Cross_fade_records_the_blend_for_the_pose_system()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("jump")
            .Layer("Base", l =>
            {
                l.State("run").Loop();
                l.State("jump");
                l.Transition("run", "jump").If("jump").Duration(0.5f);
            })
            .Build();
        var a = Spawn(c);
        _host.Step = 0.125;
        _host.RunFrames(2);
        Assert.False(a.IsInTransition(0));
        // Outside a fade the current state has full weight.
        Assert.Equal(1f, a.GetBlend(0).Weight);

        a.SetTrigger("jump");
        // The transition fires at the start of this frame, and the frame's advance then counts for
        // both states: "run" goes from 0.25 to 0.375, and the fade reaches 0.125 of 0.5, a weight
        // of 0.25.
        _host.RunFrames(1);
        var blend = a.GetBlend(0);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("run", blend.From.Name);
        Assert.Equal(0.375f, blend.From.NormalizedTime, 5); // the old state keeps playing under the fade
        Assert.Equal("jump", blend.To.Name);
        Assert.Equal(0.25f, blend.Weight, 5);
        Assert.True(a.GetNextStateInfo(0).IsName("jump"));

        // With these three, four steps of 0.125 complete the 0.5 fade, after which there is no
        // next state to report.
        _host.RunFrames(3);
        Assert.False(a.IsInTransition(0));
        Assert.False(a.GetBlend(0).IsBlending);
        Assert.False(a.GetNextStateInfo(0).IsValid);
    }

    [Fact]
    public void Rebind_restores_defaults_and_re_enters_the_default_state()
    {
        var c = new AnimatorControllerBuilder()
            .Trigger("go").Bool("fever").Int("boxIdx", 2)
            .Layer("Base", l =>
            {
                l.State("start", s => s.Behaviour(() => new Recorder(_log, "start")));
                l.State("end", s => s.Behaviour(() => new Recorder(_log, "end")));
                l.Transition("start", "end").If("go");
            })
            .Layer("Top", l => l.State("t"), weight: 0.25f)
            .Build();
        var a = Spawn(c);
        // The first of the two frames takes the machine to "end", so Rebind has a state to leave.
        a.SetTrigger("go");
        _host.RunFrames(2);
        // Gives parameters, layer weight and foot target values other than their defaults, so that
        // the checks after Rebind cannot pass by accident.
        a.SetBool("fever", true);
        a.SetInteger("boxIdx", 9);
        a.SetLayerWeight(1, 1f);
        a.SetIKPosition(AvatarIKGoal.LeftFoot, new Vector3(1, 2, 3));
        a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        _log.Clear();

        a.Rebind();
        // Rebind calls exit and enter at once, without waiting for a frame.
        Assert.Equal(new[] { "exit end", "enter start" }, _log);
        Assert.Equal("start", State(a));
        Assert.False(a.GetBool("fever"));
        Assert.Equal(2, a.GetInteger("boxIdx"));
        // The weight returns to the one declared with the layer, not to a general default.
        Assert.Equal(0.25f, a.GetLayerWeight(1));
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
    }

    // ---- order and lifetime ---------------------------------------------------------------------

    private sealed class Named(List<string> log, string name) : StateMachineBehaviour
    {
        /// <summary>
        /// Logs updates alone, so the list shows the order in which animators tick.
        /// </summary>
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) => log.Add(name);
    }

    [Fact]
    public void Animators_tick_in_creation_order_and_stop_when_destroyed()
    {
        // the first one starts inactive and wakes up last
        var firstGo = new GameObject("first");
        // Inactive before the component is added, so this animator is created first but wakes
        // after the second. That separates creation order from wake order.
        firstGo.SetActive(false);
        var first = firstGo.AddComponent<Animator>();
        var second = new GameObject("second").AddComponent<Animator>();
        first.Controller = new AnimatorControllerBuilder()
            .Layer("Base", l => l.State("s", s => s.Behaviour(() => new Named(_log, "first")))).Build();
        second.Controller = new AnimatorControllerBuilder()
            .Layer("Base", l => l.State("s", s => s.Behaviour(() => new Named(_log, "second")))).Build();
        firstGo.SetActive(true);
        _host.RunFrames(1);
        Assert.Equal(new[] { "first", "second" }, _log);

        GameObject.Destroy(firstGo);
        _host.RunFrames(2);
        // Destroy takes effect after the next frame's tick: "first" still runs once more beside
        // "second", and is gone in the last frame.
        Assert.Equal(new[] { "first", "second", "first", "second", "second" }, _log);
    }

    private sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_other_animators_keep_running()
    {
        // The constructor turned this on; left on, the exception would come out of RunFrames and
        // end the test.
        Runtime.RethrowExceptions = false;
        var entries = new List<Stackway.Engine.Diagnostics.LogEntry>();
        using var _ = Stackway.Engine.Diagnostics.Log.Capture(entries);
        // Keeps the expected error off the console; the finally block turns output back on even if
        // an assertion fails.
        Stackway.Engine.Diagnostics.Log.ConsoleEnabled = false;
        try
        {
            // Spawned before the good one, so it ticks and throws first in each frame, and the
            // good one has to run after the failure.
            Spawn(new AnimatorControllerBuilder().Layer("Base", l => l.State("s", s => s.Behaviour<Thrower>())).Build(), "bad");
            var good = Spawn(new AnimatorControllerBuilder()
                .Layer("Base", l => l.State("s", s => s.Behaviour(() => new Recorder(_log, "good")))).Build(), "good");
            _host.RunFrames(2);
            Assert.Equal(2, good.GetBehaviour<Recorder>().Updates);
            Assert.Contains(entries, e => e.Message.Contains("boom"));
        }
        finally
        {
            Stackway.Engine.Diagnostics.Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void Checking_transitions_every_frame_allocates_nothing()
    {
        // every character's machines look at their transitions every frame, most of them in vain
        var c = new AnimatorControllerBuilder()
            .Trigger("go").Bool("open").Float("speed")
            .Layer("Base", l =>
            {
                // With "open" true, "go" unset and "speed" at 0, none of the three transitions can
                // fire, yet their conditions are evaluated at each step.
                l.State("a").To("b").If("go").If("open");
                l.State("a").To("b").Greater("speed", 5);
                l.State("b");
                l.FromAny("a").If("go").IfNot("open");
            })
            .Build();
        var a = Spawn(c);
        a.SetBool("open", true);
        // Warm-up, so that one-time work such as entering the first state is not measured.
        _host.RunFrames(30);
        // Counts the allocations of this thread alone, so tests running on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Evaluate directly, which leaves the host's own frame work out of the measurement.
        for (int i = 0; i < 60; i++) a.Evaluate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("a", State(a));
    }
}

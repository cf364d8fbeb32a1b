using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>How one rating word is painted: face and outline.</summary>
public readonly record struct CoolLook(Color Face, Color Outline);

/// <summary>
/// The rating word's pop: writes the translated word and its bonus for the current "accuracy" in that
/// rating's look, punches the scale, and asks for "done" once it has been read.
/// </summary>
public class Cool : StateMachineBehaviour
{
    /// <summary>GOOD, GREAT, PERFECT, then MISS.</summary>
    public CoolLook[] coolMat = Array.Empty<CoolLook>();
    public float startTime;
    public float dur = 0.5f;
    /// <summary>Extra scale at the start of the pop, gone after <see cref="PunchSeconds"/>.</summary>
    public float punch = DefaultPunch;
    public const float DefaultPunch = 0.3f;
    public const float PunchSeconds = 0.25f;

    private Text? _text;

    /// <summary>The "accuracy" of a stack run into instead of jumped onto.</summary>
    public const int Missed = -1;
    /// <summary>The "accuracy" of a tap outside the GOOD window: before it, after it, close to it.</summary>
    public const int TooEarly = -2, TooLate = -3, Almost = -4;
    /// <summary>The "accuracy" of a hop at a wall or a bar: no rating, a word of its own.</summary>
    public const int Hop = -5;

    /// <summary>Key and suffix of a rating: 0 GOOD, 1 GREAT, a miss below 0, anything else PERFECT.</summary>
    public static (string Key, string Suffix, int Look) WordFor(int accuracy) => accuracy switch
    {
        TooEarly => ("TOO_EARLY_ID", "", 3),
        TooLate => ("TOO_LATE_ID", "", 3),
        Almost => ("ALMOST_ID", "", 3),
        Hop => ("HOP_ID", "", 0),
        < 0 => ("MISS_ID", "", 3),
        0 => ("GOOD_ID", "\n+1", 0),
        1 => ("GREAT_ID", "\n+2", 1),
        _ => ("PERFECT_ID", "\n+3", 2),
    };

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        startTime = (float)Time.GameTime;
        // a "done" left from the pop this one cuts short must not end it at once
        animator.ResetTrigger("done");
        _text ??= animator.GetComponent<Text>();
        if (_text == null) return;
        var (key, suffix, look) = WordFor(animator.GetInteger("accuracy"));
        if (look < coolMat.Length)
        {
            _text.Color = coolMat[look].Face;
            _text.OutlineColor = coolMat[look].Outline;
        }
        _text.Value = Stackway.UI.Languages.Localization.Translate(key) + suffix;
        _text.RectTransform.LocalScale = new Vector2(1 + punch);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float t = (float)Time.GameTime - startTime;
        if (_text != null)
        {
            float k = Math.Clamp(t / PunchSeconds, 0, 1);
            // springs back with a small overshoot
            float s = 1 + punch * (1 - k) * MathF.Cos(k * MathF.PI * 1.5f);
            _text.RectTransform.LocalScale = new Vector2(s);
        }
        if (t > dur) animator.SetTrigger("done");
    }
}

/// <summary>The rating word fading away after its pop.</summary>
public class CoolFade : StateMachineBehaviour
{
    private Text? _text;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        _text ??= animator.GetComponent<Text>();
        if (_text == null) return;
        float a = 1 - Math.Clamp(info.NormalizedTime, 0, 1);
        _text.Color = _text.Color.WithAlpha(a);
        _text.OutlineColor = _text.OutlineColor.WithAlpha(a);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        _text ??= animator.GetComponent<Text>();
        if (_text != null) _text.Value = "";
    }
}

/// <summary>The rating word's machine: hidden until "pop", the pop until "done", then a short fade.</summary>
public static class CoolMachine
{
    public const string Hidden = "hidden", Pop = "pop", Fade = "fade";

    public static AnimatorController Build(CoolLook[] looks, float fadeSeconds) => new AnimatorControllerBuilder("Cool")
        .Int("accuracy").Trigger("pop").Trigger("done")
        .Layer("Base", l =>
        {
            l.State(Hidden, s => s.Default());
            l.State(Pop, s => s.Loop().Behaviour(() => new Cool { coolMat = looks }));
            l.State(Fade, s => s.Length(fadeSeconds).Behaviour<CoolFade>());
            // a new rating restarts the pop even while one is showing
            l.FromAny(Pop).If("pop").CanTransitionToSelf();
            l.Transition(Pop, Fade).If("done");
            l.Transition(Fade, Hidden).ExitTime(1);
        }).Build();
}

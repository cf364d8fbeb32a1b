using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>
/// The fever gauge: great and perfect jumps fill it; full, it starts the fever and drains over
/// <see cref="ConsumeSeconds"/>, then ends it. A plain bar near the top of the screen.
/// </summary>
public sealed class FeverGauge : SingletonMB<FeverGauge>
{
    /// <summary>The gauge has drained: the fever is over.</summary>
    public static event Action EventOnFeverEnd;

    /// <summary>Gauge gained by a great jump; a perfect one gains twice this.</summary>
    public float FillAmount = 0.125f;
    /// <summary>Seconds one fill step takes to show.</summary>
    public float FillSeconds = 0.5f;
    /// <summary>Seconds the full gauge takes to drain during the fever (the scene sets it).</summary>
    public float ConsumeSeconds = 6f;
    public Color BackColor = new(0, 0, 0, 0.35f);
    /// <summary>Fill and flash, drain pulse: the scene sets them.</summary>
    public Color FillColor = Color.White, FlashColor = Color.White, ConsumeColor = Color.White, ConsumePulseColor = Color.White;

    private float _amount;
    // the running fill or drain: from, to, elapsed, duration, what follows
    private float _from, _to, _elapsed, _duration;
    private Action _then;
    private bool _tweening;
    private float _flash;
    private bool _consuming;
    private GameObject _root;
    private Image _inner;

    /// <summary>Gauge level, 0 … 1.</summary>
    public float CurrentAmount
    {
        get => _amount;
        set
        {
            _amount = Math.Clamp(value, 0f, 1f);
            if (_inner != null) _inner.FillAmount = _amount;
        }
    }

    public bool Shown => _root != null && _root.ActiveSelf;
    /// <summary>Draining after a fill: the fever runs.</summary>
    public bool Consuming => _consuming;

    protected override void Awake()
    {
        var canvas = UiBuild.Canvas("FeverCanvas", 5, Transform);
        var back = UiBuild.Panel("FeverBar", canvas.Transform, BackColor, 22)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(640, 44));
        _root = back.GameObject;
        _inner = UiBuild.Panel("Inner", back.Transform, FillColor, 18).Filling(6);
        _inner.FillAmount = 0;
        UiBuild.Label("Caption", back.Transform, "FEVER", 40, Color.White, TextAnchor.MiddleCenter, 3).Filling();
        _root.SetActive(false);
    }

    protected override void OnDestroySpecific() => EventOnFeverEnd = null;

    public void ShowFever(bool perfect)
    {
        _root?.SetActive(true);
        IncreaseBar(perfect);
    }

    public void HideFever() => _root?.SetActive(false);

    public void ResetFever() => CurrentAmount = 0;

    public void IncreaseBar(bool perfect)
    {
        // jumps during the drain change nothing: the fever is already on
        if (_consuming) return;
        // a fill still showing counts in full, so quick jumps add up
        if (_tweening) Complete();
        float target = Math.Clamp(_amount + FillAmount * (perfect ? 2 : 1), 0f, 1f);
        ChangeBarValue(target, FillSeconds, () => { if (_amount >= 1) OnFeverReached(); });
        _flash = 1;
    }

    /// <summary>Moves the gauge to <paramref name="end"/>; a change still running finishes at once first.</summary>
    public void ChangeBarValue(float end, float duration, Action then)
    {
        if (_tweening) Complete();
        _from = _amount;
        _to = end;
        _elapsed = 0;
        _duration = duration;
        _then = then;
        _tweening = true;
        if (duration <= 0) Complete();
    }

    private void Complete()
    {
        _tweening = false;
        CurrentAmount = _to;
        var then = _then;
        _then = null;
        then?.Invoke();
    }

    private void OnFeverReached()
    {
        var g = GameBehaviour.Instance;
        if (g != null) g.fever = true;
        Character.Pause.SetCameraTrigger("fever");
        _consuming = true;
        ChangeBarValue(0, ConsumeSeconds, OnFeverEnd);
    }

    private void OnFeverEnd()
    {
        _consuming = false;
        HideFever();
        EventOnFeverEnd?.Invoke();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_tweening)
        {
            _elapsed += dt;
            if (_elapsed >= _duration) Complete();
            else CurrentAmount = _from + (_to - _from) * (_elapsed / _duration);
        }
        if (_inner == null) return;
        if (_consuming)
        {
            // a steady pulse while the fever burns
            float k = 0.5f + 0.5f * MathF.Sin((float)Time.GameTime * MathF.PI * 2 / 0.6f);
            _inner.Color = Color.Lerp(ConsumeColor, ConsumePulseColor, k);
        }
        else
        {
            _flash = MathF.Max(0, _flash - dt / 0.15f);
            _inner.Color = Color.Lerp(FillColor, FlashColor, _flash);
        }
    }
}

using System.Collections;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI;

/// <summary>
/// Spawns the short floating texts for coins and points from the pools, on its own canvas above the
/// HUD, and hands each back a second of real time later.
/// </summary>
public class MenuManager : SingletonMB<MenuManager>
{
    /// <summary>Seconds of real time a floating text stays out of its pool.</summary>
    public const float TextSeconds = 1f;

    public PoolManager? m_PoolManager;

    protected override void Awake()
    {
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 11;
    }

    protected override void Start() => m_PoolManager ??= PoolManager.Instance;

    /// <summary>
    /// Coins counted while the previous coin text is still fully shown join it, so a quick run of
    /// gains (a climb of steps) reads as one growing total rather than a pile of texts.
    /// </summary>
    public GameObject? CreateUICoins(int _CoinCount)
    {
        if (_coinText is { IsDestroyed: false } live && live.GameObject.ActiveSelf && live.Showing)
        {
            _coinTotal = Saturating.Add(_coinTotal, _CoinCount);
            if (live.GetComponent<Text>() is { } label) label.Value = CoinsText(_coinTotal);
            live.Restart();
            return live.GameObject;
        }
        var go = Spawn(TarvexConstants.CoinTxt, CoinsText(_CoinCount));
        _coinText = go?.GetComponent<FloatingText>();
        _coinTotal = _CoinCount;
        return go;
    }

    private static string CoinsText(int coins) => "+" + coins + "<sprite=0>";

    private FloatingText? _coinText;
    private int _coinTotal;

    public GameObject? CreateUIPoints(int Points) => Spawn(TarvexConstants.ScoreTxt, "+" + Points);

    private GameObject? Spawn(string pool, string text)
    {
        var pools = m_PoolManager ??= PoolManager.Instance;
        var go = pools?.GetInstance(pool);
        if (go == null) return null;
        go.Transform.SetParent(Transform, false);
        var label = go.GetComponent<Text>();
        if (label != null) label.Value = text;
        go.GetComponent<FloatingText>()?.Restart();
        StartRoutine(GiveBack(pools, pool, go));
        return go;
    }

    private static IEnumerator GiveBack(PoolManager? pools, string pool, GameObject go)
    {
        yield return new WaitForSecondsRealtime(TextSeconds);
        // a text that took in more coins restarted its second
        var f = go.GetComponent<FloatingText>();
        while (f is { IsDestroyed: false } && f.GameObject.ActiveSelf && !f.Over) yield return null;
        if (pools != null && !pools.IsDestroyed) pools.FreeInstance(pool, go);
    }
}

/// <summary>Look and motion of a floating text template.</summary>
public sealed class FloatingTextLook
{
    /// <summary>Where it appears on the screen (canvas anchor) and how far it rises in its second.</summary>
    public Vector2 Anchor, Offset;
    public float Rise = 170f;
    public float FontSize = 92f;
    public Color Face = Color.White, Outline = Color.FromHex(0x2B2F5A);
}

/// <summary>A pooled text that pops in, rises and fades out over its second, in real time.</summary>
public class FloatingText : Component
{
    public float Rise = 170f;
    public Vector2 From;
    /// <summary>Fraction of the second spent fully visible before the fade.</summary>
    public const float HoldFraction = 0.45f;

    private Text? _text;
    private float _elapsed;
    private Color _face, _outline;

    public static GameObject Build(string name, FloatingTextLook look)
    {
        var go = new GameObject(name);
        var rt = RectTransform.Of(go);
        rt.Place(look.Anchor, look.Offset, new Vector2(700, look.FontSize * 1.3f));
        var t = go.AddComponent<Text>();
        t.FontSize = look.FontSize;
        t.Color = look.Face;
        t.OutlineColor = look.Outline;
        t.OutlineWidth = 6;
        t.WordWrap = false;
        var f = go.AddComponent<FloatingText>();
        f.Rise = look.Rise;
        f.From = look.Offset;
        return go;
    }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text != null) (_face, _outline) = (_text.Color, _text.OutlineColor);
    }

    /// <summary>Still in its fully visible part: more of the same may join it.</summary>
    public bool Showing => _elapsed < HoldFraction * MenuManager.TextSeconds;

    public bool Over => _elapsed >= MenuManager.TextSeconds;

    public void Restart()
    {
        _elapsed = 0;
        Apply();
    }

    protected override void OnEnable() => Restart();

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_text == null) return;
        float t = Math.Clamp(_elapsed / MenuManager.TextSeconds, 0, 1);
        float rise = 1 - (1 - t) * (1 - t);
        var rt = _text.RectTransform;
        rt.AnchoredPosition = From + new Vector2(0, Rise * rise);
        // a quick pop in, then steady
        float pop = t < 0.12f ? 0.6f + 0.4f * (t / 0.12f) : 1f;
        rt.LocalScale = new Vector2(pop);
        float a = t <= HoldFraction ? 1 : 1 - (t - HoldFraction) / (1 - HoldFraction);
        _text.Color = _face.WithAlpha(a);
        _text.OutlineColor = _outline.WithAlpha(_outline.A * a);
    }
}

using System.Numerics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Hotel;

/// <summary>
/// A text that stands in the 3D scene: the engine draws no text in 3D, so a label on the scene's text
/// canvas follows the object's projected point each frame and hides with it.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>The canvas the scene's 3D texts are drawn on; the scene's builder hands it over.</summary>
    public Canvas? Layer;

    public Vector3 Offset;
    public float FontSize = 48;
    public Color Color = Color.White;
    public Color Outline = new(0.1f, 0.11f, 0.25f, 0.85f);
    public Vector2 Box = new(420, 90);
    private Text? _text;
    private string _value = "";

    /// <summary>What the label reads.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            if (_text != null) _text.Value = _value;
        }
    }

    /// <summary>The drawn text; none until the label has woken.</summary>
    public Text? Label => _text;

    public static WorldLabel Add(GameObject on, Canvas layer, Vector3 offset, float size, Color color, string value = "")
        => on.AddComponent<WorldLabel>(l =>
        {
            l.Layer = layer;
            l.Offset = offset;
            l.FontSize = size;
            l.Color = color;
            l.Value = value;
        });

    protected override void Start() => EnsureText();

    private void EnsureText()
    {
        if (_text != null || Layer == null || Layer.IsDestroyed) return;
        _text = UiBuild.Label("3D_" + GameObject.Name, Layer.Transform, _value, FontSize, Color, TextAnchor.MiddleCenter, 5);
        _text.OutlineColor = Outline;
        _text.WordWrap = false;
        var rt = _text.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = Box;
        _text.GameObject.SetActive(false);
    }

    // after the camera has moved for this frame
    protected override void LateUpdate()
    {
        EnsureText();
        if (_text == null) return;
        var cam = Camera.Main;
        bool seen = cam != null && cam.WorldToScreenPoint(Transform.TransformPoint(Offset), Canvas.ScreenSize, out var px)
                    && Place(_text, px);
        if (_text.GameObject.ActiveSelf != seen) _text.GameObject.SetActive(seen);
    }

    private bool Place(Text text, Vector2 px)
    {
        var s = Canvas.ScreenSize;
        if (px.X < -200 || px.Y < -200 || px.X > s.X + 200 || px.Y > s.Y + 200) return false;
        text.RectTransform.AnchoredPosition = Layer!.ScreenToCanvas(px); // the text was made on the layer
        return true;
    }

    protected override void OnDisable() => _text?.GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (_text != null && !_text.IsDestroyed) Destroy(_text.GameObject);
        _text = null;
    }
}

/*
 * Builds interface objects from nothing but code, each call making a new GameObject, attaching its
 * component and returning that component for further setup. Panel and Label both start from
 * Element, and Button layers a Label over a Panel. None of them sets the size or position of the
 * element it returns, so callers chain At or Filling, or place its RectTransform themselves.
 */
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>Short calls that build interface elements in code (canvas units, y up, 1080 × 1920 layout).</summary>
public static class UiBuild
{
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        RectTransform.Of(go);
        return c;
    }

    public static RectTransform Element(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return RectTransform.Of(go);
    }

    public static Image Panel(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var rt = Element(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Label(string name, Transform parent, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0)
    {
        var rt = Element(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        // With zero or less, the Text keeps whatever outline settings it started with.
        if (outline > 0)
        {
            t.OutlineWidth = outline;
            t.OutlineColor = new Color(0, 0, 0, 0.55f);
        }
        return t;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(string name, Transform parent, string caption, Color fill, Color textColor, Action? onClick,
        float fontSize = 64)
    {
        var bg = Panel(name, parent, fill, 48);
        var button = bg.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        var label = Label("Caption", bg.Transform, caption, fontSize, textColor, TextAnchor.MiddleCenter, 4);
        // The caption stretches over its parent panel, so it follows whatever size the caller
        // later gives the button.
        label.RectTransform.Fill();
        return button;
    }

    /// <summary>
    /// Returning T keeps the concrete type, so a Label call can end in At and still yield a Text.
    /// With y up, anchor (0.5, 1) and position (0, -220) sit 220 units below the parent's top edge.
    /// </summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        RectTransform.Of(c.GameObject).Place(anchor, position, size);
        return c;
    }

    public static T Filling<T>(this T c, float inset = 0) where T : Component
    {
        RectTransform.Of(c.GameObject).Fill(inset);
        return c;
    }
}

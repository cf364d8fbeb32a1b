using System.Diagnostics.CodeAnalysis;
using Stackway.Engine.Rendering;
namespace Stackway.Engine.UI;

/// <summary>Paints one inline icon into a square of window pixels; <paramref name="tint"/> carries alpha and looks.</summary>
public delegate void InlineIconPainter(IUiPainter painter, UiRect square, Color tint);

/// <summary>
/// The pictures a text shows for &lt;sprite=N&gt;. <see cref="Default"/> has the coin at 0; replace it
/// (or give a text its own set) to use real sprites. An index with no picture keeps its space blank.
/// </summary>
public sealed class InlineIcons
{
    private readonly Dictionary<int, InlineIconPainter> _icons = new();

    public static readonly Color CoinGold = new(1f, 0.8f, 0.16f);
    public static readonly Color CoinRim = new(0.78f, 0.5f, 0.06f);

    public static InlineIcons Default { get; } = new InlineIcons().Set(0, PaintCoin);

    public InlineIcons Set(int index, InlineIconPainter? painter)
    {
        if (painter == null) _icons.Remove(index);
        else _icons[index] = painter;
        return this;
    }

    public bool TryGet(int index, [NotNullWhen(true)] out InlineIconPainter? painter) => _icons.TryGetValue(index, out painter);

    /// <summary>A gold disc with a darker rim and a small shine.</summary>
    public static void PaintCoin(IUiPainter painter, UiRect square, Color tint)
    {
        var c = square.Center;
        float r = MathF.Min(square.Width, square.Height) * 0.42f;
        painter.FillCircle(c, r, CoinRim * tint);
        painter.FillCircle(c, r * 0.78f, CoinGold * tint);
        painter.FillCircle(c + new System.Numerics.Vector2(-r * 0.3f, -r * 0.3f), r * 0.18f, new Color(1f, 0.96f, 0.7f) * tint);
    }
}

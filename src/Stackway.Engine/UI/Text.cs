using Stackway.Engine.Rendering;
using System.Numerics;

namespace Stackway.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label. <see cref="FontSize"/> is the line height in local units. With <see cref="AutoSize"/> (the
/// default) the size shrinks (whole units, never below <see cref="MinFontSize"/>) until the text fits its
/// rect: a longer translation keeps to the place its label was given instead of running into its neighbours.
/// Rich text: see <see cref="RichText"/>; &lt;sprite=N&gt; draws an icon from <see cref="Icons"/> one line
/// high. Text draws unrotated at its element's place.
/// </summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>In local units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public bool WordWrap { get; set; } = true;
    public bool AutoSize { get; set; } = true;
    public float MinFontSize { get; set; } = 10;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public InlineIcons Icons { get; set; } = InlineIcons.Default;

    public Text() => RaycastTarget = false; // labels sit on buttons; the button takes the pointer

    private long _number;
    private string? _numberText, _numberPrefix, _numberSuffix;

    /// <summary>
    /// Shows a whole number (invariant digits) between <paramref name="prefix"/> and <paramref name="suffix"/>,
    /// making the string only when it differs from what this call last showed: a counter set every frame
    /// allocates nothing while its number stands still.
    /// </summary>
    public void SetNumber(long value, string prefix = "", string suffix = "")
    {
        if (_numberText != null && ReferenceEquals(Value, _numberText) && value == _number
            && string.Equals(prefix, _numberPrefix, StringComparison.Ordinal) && string.Equals(suffix, _numberSuffix, StringComparison.Ordinal))
            return;
        _number = value;
        _numberPrefix = prefix;
        _numberSuffix = suffix;
        Value = _numberText = string.Concat(prefix, value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
    }

    /// <summary>Font size chosen by the last paint (after auto size), in local units.</summary>
    public float LastFontSize { get; private set; }

    private readonly record struct Placed(RichPiece Piece, int Index, float X, float Width, float Size);

    /// <summary>Neighbouring pieces in one style, drawn as one string; an icon is a run of its own.</summary>
    private readonly record struct Run(string? Text, int Icon, Color? Color, float X, float Size, bool Ideographs);

    private sealed class Line
    {
        public readonly List<Placed> Items = new();
        public readonly List<Run> Runs = new();
        public float Width;
        public float Height;
    }

    // The pieces of the last text parsed, and the layout of the last paint: both kept until what they were
    // made from changes, so a still label costs no parse, no measuring and no allocation a frame.
    private string? _parsedValue;
    private bool _parsedRich;
    private List<RichPiece> _pieces = new();

    private readonly List<Line> _lines = new();
    private int _lineCount;
    private bool _laidOut;
    private LayoutKey _laidKey;

    private readonly record struct LayoutKey(
        IUiPainter Painter, int FontGeneration, float FontSize, float MinFontSize, bool AutoSize, bool WordWrap,
        float PixelScale, float BoxWidth, float BoxHeight);

    private List<RichPiece> Pieces()
    {
        var value = Value ?? "";
        if (_parsedValue == null || _parsedRich != RichText || !string.Equals(_parsedValue, value, StringComparison.Ordinal))
        {
            _pieces = global::Stackway.Engine.UI.RichText.Parse(value, RichText);
            _parsedValue = value;
            _parsedRich = RichText;
            _laidOut = false;
            _joined?.Clear();
        }
        return _pieces;
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var pieces = Pieces();
        if (pieces.Count == 0) return;
        var color = context.Apply(Color);
        if (color.A <= 0) return;
        var box = context.ToScreen(context.Rect);
        float px = context.PixelScale;

        var key = new LayoutKey(painter, painter.FontGeneration, FontSize, MinFontSize, AutoSize, WordWrap, px, box.Width, box.Height);
        if (!_laidOut || _laidKey != key)
        {
            LastFontSize = LayOut(painter, pieces, px, box);
            _laidKey = key;
            _laidOut = true;
        }

        float total = 0;
        for (int i = 0; i < _lineCount; i++) total += _lines[i].Height * LineSpacing;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.YMax - total };
        var outline = OutlineWidth > 0 ? context.Apply(OutlineColor) : default;
        // icons keep their own colours; only alpha and control looks reach them
        var iconTint = context.Apply(Color.White.WithAlpha(Color.A));
        float outlineWidth = OutlineWidth * px;

        for (int i = 0; i < _lineCount; i++)
        {
            var line = _lines[i];
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) * 0.5f, _ => box.XMax - line.Width };
            PaintLine(painter, line, x, y, color, iconTint, outline, outlineWidth);
            y += line.Height * LineSpacing;
        }
    }

    /// <summary>Lays the pieces out into <see cref="_lines"/> at the size that fits; returns that size.</summary>
    private float LayOut(IUiPainter painter, List<RichPiece> pieces, float px, UiRect box)
    {
        float size = FontSize;
        Layout(painter, pieces, size, px, box.Width);
        if (AutoSize)
        {
            float min = MathF.Min(MinFontSize, FontSize);
            if (!Fits(box) && min < size)
            {
                // the largest whole size that fits, by bisection; the minimum when none does
                int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(size) - 1;
                float best = min;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2;
                    Layout(painter, pieces, mid, px, box.Width);
                    if (Fits(box)) { best = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                size = best;
                Layout(painter, pieces, size, px, box.Width);
            }
        }
        for (int i = 0; i < _lineCount; i++) MakeRuns(_lines[i]);
        return size;
    }

    // strings of several pieces drawn as one, by their first and last piece: a label that is laid out
    // again every frame (a pulse changes its size) joins them once
    private Dictionary<long, string>? _joined;

    private string Joined(List<Placed> items, int from, int to)
    {
        long key = ((long)items[from].Index << 32) | (uint)items[to - 1].Index;
        _joined ??= new Dictionary<long, string>();
        if (_joined.TryGetValue(key, out var run)) return run;
        var sb = new System.Text.StringBuilder();
        for (int k = from; k < to; k++) sb.Append(items[k].Piece.Text);
        return _joined[key] = sb.ToString();
    }

    private void MakeRuns(Line line)
    {
        line.Runs.Clear();
        var items = line.Items;
        int i = 0;
        while (i < items.Count)
        {
            var it = items[i];
            if (it.Piece.Kind == RichKind.Icon)
            {
                line.Runs.Add(new Run(null, it.Piece.Icon, it.Piece.Color, it.X, it.Size, false));
                i++;
                continue;
            }
            int j = i + 1;
            while (j < items.Count && items[j].Piece.Kind != RichKind.Icon
                   && items[j].Piece.Color == it.Piece.Color && items[j].Size == it.Size)
                j++;
            string run = j == i + 1 ? it.Piece.Text ?? "" : Joined(items, i, j);
            line.Runs.Add(new Run(run, -1, it.Piece.Color, it.X, it.Size, HasIdeographs(run)));
            i = j;
        }
    }

    /// <summary>Sideways smear of an ideographic run's fill, as a fraction of its size.</summary>
    public const float IdeographEmbolden = 0.04f;

    /// <summary>Kana, ideographs or full-width forms: the scripts the light-weight fonts draw.</summary>
    public static bool HasIdeographs(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            int c = r.Value;
            if (c is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF)
                return true;
        }
        return false;
    }

    private void PaintLine(IUiPainter painter, Line line, float x0, float top, Color baseColor, Color iconTint, Color outline, float outlineWidth)
    {
        float bottom = top + line.Height;
        var runs = line.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var it = runs[i];
            if (it.Text == null)
            {
                if (Icons != null && Icons.TryGet(it.Icon, out var icon))
                {
                    var tint = it.Color is { } ic ? ic * iconTint : iconTint;
                    icon(painter, new UiRect(x0 + it.X, bottom - it.Size, it.Size, it.Size), tint);
                }
                continue;
            }
            var runColor = it.Color is { } c ? c * iconTint : baseColor;
            var at = new Vector2(x0 + it.X, bottom - it.Size);
            if (it.Ideographs)
            {
                // the fonts that carry kana and ideographs come in a light weight only: smear the fill sideways
                // under one wider outline, so these captions stand as bold as the Latin ones
                float w = MathF.Max(1f, it.Size * IdeographEmbolden);
                var half = new Vector2(w * 0.5f, 0);
                painter.DrawText(it.Text, at + half, it.Size, runColor, outline, outlineWidth > 0 ? outlineWidth + w * 0.5f : 0);
                painter.DrawText(it.Text, at, it.Size, runColor);
                painter.DrawText(it.Text, at + half * 2, it.Size, runColor);
            }
            else painter.DrawText(it.Text, at, it.Size, runColor, outline, outlineWidth);
        }
    }

    private bool Fits(UiRect box)
    {
        float h = 0, w = 0;
        for (int i = 0; i < _lineCount; i++) { var l = _lines[i]; h += l.Height; w = MathF.Max(w, l.Width); }
        const float slack = 0.5f;
        return w <= box.Width + slack && h <= box.Height + slack;
    }

    private Line NextLine()
    {
        if (_lineCount == _lines.Count) _lines.Add(new Line());
        var line = _lines[_lineCount++];
        line.Items.Clear();
        line.Runs.Clear();
        line.Width = 0;
        line.Height = 0;
        return line;
    }

    /// <summary>Lays the pieces out at one size into the first <see cref="_lineCount"/> of <see cref="_lines"/>, reusing them.</summary>
    private void Layout(IUiPainter painter, List<RichPiece> pieces, float size, float px, float maxWidth)
    {
        float basePx = size * px;
        float ratio = FontSize > 0 ? size / FontSize : 1f;
        _lineCount = 0;
        var line = NextLine();
        float x = 0;
        bool wrapped = false;

        void Close()
        {
            // trailing spaces take no room at the end of a line
            while (line.Items.Count > 0 && line.Items[^1].Piece.Kind == RichKind.Space) line.Items.RemoveAt(line.Items.Count - 1);
            line.Width = line.Items.Count > 0 ? line.Items[^1].X + line.Items[^1].Width : 0;
            if (line.Height <= 0) line.Height = basePx;
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Kind == RichKind.Break)
            {
                Close();
                line = NextLine();
                x = 0;
                wrapped = false;
                continue;
            }
            float sizePx = p.Size.HasValue ? p.Size.Value * ratio * px : basePx;
            float w = p.Kind == RichKind.Icon ? sizePx : painter.MeasureText(p.Text ?? "", sizePx).X;
            if (p.Kind == RichKind.Space && wrapped && line.Items.Count == 0) continue;
            if (WordWrap && p.Kind != RichKind.Space && line.Items.Count > 0 && x + w > maxWidth + 0.01f)
            {
                Close();
                line = NextLine();
                x = 0;
                wrapped = true;
            }
            line.Items.Add(new Placed(p, i, x, w, sizePx));
            line.Height = MathF.Max(line.Height, sizePx);
            x += w;
        }
        Close();
    }
}

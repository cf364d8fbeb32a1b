using Stackway.Engine.Rendering;
using System.Globalization;

namespace Stackway.Engine.UI;

internal enum RichKind { Word, Space, Icon, Break }

/// <summary>One unbreakable piece of a text: a word, a run of spaces, an inline icon or a line break.</summary>
internal readonly record struct RichPiece(RichKind Kind, string? Text, Color? Color, float? Size, int Icon);

/// <summary>
/// Splits a string into pieces, reading the few tags the interface uses: &lt;sprite=N&gt;,
/// &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;, &lt;size=N&gt;…&lt;/size&gt; (N in the text's own units).
/// Anything else that looks like a tag is shown as written.
/// </summary>
internal static class RichText
{
    public static List<RichPiece> Parse(string s, bool rich)
    {
        var pieces = new List<RichPiece>();
        if (string.IsNullOrEmpty(s)) return pieces;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var run = new System.Text.StringBuilder();
        bool runIsSpace = false;

        void Flush()
        {
            if (run.Length == 0) return;
            pieces.Add(new RichPiece(runIsSpace ? RichKind.Space : RichKind.Word, run.ToString(),
                colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, -1));
            run.Clear();
        }

        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (rich && ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i && TryTag(s.AsSpan(i + 1, close - i - 1), colors, sizes, out int icon, Flush))
                {
                    if (icon >= 0) pieces.Add(new RichPiece(RichKind.Icon, null, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, icon));
                    i = close;
                    continue;
                }
            }
            if (ch == '\n')
            {
                Flush();
                pieces.Add(new RichPiece(RichKind.Break, null, null, null, -1));
                continue;
            }
            if (ch == '\r') continue;
            bool space = ch == ' ' || ch == '\t';
            if (run.Length > 0 && space != runIsSpace) Flush();
            // kana and ideographs have no spaces between words: a line may break between any two of them
            else if (run.Length > 0 && !space && BreakBetween(run[^1], ch)) Flush();
            runIsSpace = space;
            run.Append(ch == '\t' ? ' ' : ch);
        }
        Flush();
        return pieces;
    }

    /// <summary>Kana, ideographs and full-width forms, which wrap between any two characters.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    // what may not begin a line (closing marks, small kana, the long vowel) and what may not end one (opening marks)
    private const string NoLineStart = "、。，．・：；！？）」』】〕〉》ー〜～…ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々!?),.:;%";
    private const string NoLineEnd = "（「『【〔〈《(";

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>, neither a space.</summary>
    public static bool BreakBetween(char before, char after) =>
        (IsWide(before) || IsWide(after)) && NoLineStart.IndexOf(after) < 0 && NoLineEnd.IndexOf(before) < 0;

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, out int icon, Action flush)
    {
        icon = -1;
        if (tag.StartsWith("sprite="))
        {
            // A failed TryParse sets icon to 0, a valid index, hence the reset to -1.
            if (!int.TryParse(tag[7..], NumberStyles.Integer, CultureInfo.InvariantCulture, out icon) || icon < 0) { icon = -1; return false; }
            flush();
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0) return false;
            flush();
            sizes.Push(n);
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            flush();
            // A closing tag with nothing open is still consumed, and changes no style.
            if (colors.Count > 0) colors.Pop();
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            flush();
            if (sizes.Count > 0) sizes.Pop();
            return true;
        }
        return false;
    }
}

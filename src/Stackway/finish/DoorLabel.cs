using System.Numerics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level.Looks;

namespace Stackway.Finish;

/// <summary>
/// A number drawn in block segments on a door, facing the runner: any run of digits (other characters
/// are left as gaps). One mesh per text for the whole process.
/// </summary>
public class DoorLabel : Component
{
    /// <summary>Height of a digit; its width and stroke follow from it.</summary>
    public const float DigitHeight = 0.13f;
    public static readonly Color Ink = Color.White;

    private string _text = "";
    private MeshRenderer? _renderer;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _renderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
            _renderer.Material ??= LooksMaterials.Glow;
            _renderer.Mesh = MeshFor(_text);
        }
    }

    // segments a b c d e f g (top, upper right, lower right, bottom, lower left, upper left, middle)
    private static readonly byte[] Segments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

    public static Mesh MeshFor(string text) => MeshCache.Get("door-label-" + text, b =>
    {
        float hgt = DigitHeight, w = hgt * 0.55f, s = hgt * 0.16f, gap = w * 0.45f;
        float total = text.Length * w + Math.Max(0, text.Length - 1) * gap;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < '0' || ch > '9') continue;
            int bits = Segments[ch - '0'];
            float cx = -total / 2 + i * (w + gap) + w / 2;
            void Seg(int bit, float x, float y, float sx, float sy)
            {
                if ((bits & (1 << bit)) != 0) b.AddBox(new Vector3(cx + x, y, 0), new Vector3(sx, sy, 0.01f), Ink);
            }
            float half = hgt / 2;
            Seg(0, 0, half - s / 2, w, s);
            Seg(1, w / 2 - s / 2, half / 2, s, half);
            Seg(2, w / 2 - s / 2, -half / 2, s, half);
            Seg(3, 0, -half + s / 2, w, s);
            Seg(4, -w / 2 + s / 2, -half / 2, s, half);
            Seg(5, -w / 2 + s / 2, half / 2, s, half);
            Seg(6, 0, 0, w, s);
        }
        // an empty label still needs a mesh to draw
        if (b.VertexCount == 0) b.AddBox(Vector3.Zero, new Vector3(0.001f, 0.001f, 0.001f), Ink);
    });
}

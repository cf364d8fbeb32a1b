using System.Numerics;
using Stackway.Effects;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level.Looks;

namespace Stackway.Finish;

/// <summary>
/// The long-jump platform's templates, built in code: the platform (take-off deck and landing strip), the
/// distance marks with their numbers, and the coin burst where the flight ends.
/// </summary>
public static class LongJumpTemplates
{
    public const string StripName = "LandingStrip", DeckName = "Deck", StartName = "StartPos", NumberName = "Number";

    /// <summary>The platform: origin at the deck's back edge on its top surface, laid out along local +z.</summary>
    public static Template Platform(LongJumpTuning d) => new("LongJumpPlatform", () =>
    {
        var root = new GameObject("LongJumpPlatform");
        var deck = Slab(DeckName, root.Transform, new Vector3(d.Width, d.Thickness, d.DeckLength), 0, d);
        var look = new MeshBuilder();
        // the board at its front edge shows where the flight begins
        look.AddBox(new Vector3(0, 0.004f, d.DeckLength - 0.08f), new Vector3(d.Width, 0.01f, 0.12f), d.TakeOffBoard);
        look.AddBox(new Vector3(0, -d.Thickness / 2, d.DeckLength / 2), new Vector3(d.Width, d.Thickness, d.DeckLength), d.Deck);
        // a lip over the deck's front face: the last wall's chequered face stands flush with it, and the lip
        // keeps the chequer to the strip the wall's top draws on the deck
        look.AddBox(new Vector3(0, -d.Thickness / 2, -d.FrontLip / 2), new Vector3(d.Width, d.Thickness, d.FrontLip), d.Deck);
        look.AddBox(new Vector3(-d.Width / 2, 0.02f, d.DeckLength / 2), new Vector3(0.06f, 0.05f, d.DeckLength), d.DeckEdge);
        look.AddBox(new Vector3(d.Width / 2, 0.02f, d.DeckLength / 2), new Vector3(0.06f, 0.05f, d.DeckLength), d.DeckEdge);
        Draw(deck, look.ToMesh("LongJumpDeck"));

        var strip = Slab(StripName, root.Transform, new Vector3(d.Width, d.Thickness, d.StripLength), d.DeckLength, d, -d.StripDrop);
        look.Clear();
        // in the strip's own frame: its top at 0, from its near end on; bands a unit long between the marks
        for (int i = 0; i < (int)MathF.Ceiling(d.StripLength); i++)
        {
            float len = MathF.Min(1, d.StripLength - i);
            look.AddBox(new Vector3(0, -d.Thickness / 2, i + len / 2), new Vector3(d.Width, d.Thickness, len), i % 2 == 0 ? d.Strip : d.StripAlt);
        }
        look.AddBox(new Vector3(-d.Width / 2, 0.02f, d.StripLength / 2), new Vector3(0.06f, 0.05f, d.StripLength), d.StripEdge);
        look.AddBox(new Vector3(d.Width / 2, 0.02f, d.StripLength / 2), new Vector3(0.06f, 0.05f, d.StripLength), d.StripEdge);
        Draw(strip, look.ToMesh("LongJumpStrip"));

        var start = new GameObject(StartName, root.Transform);
        start.Transform.LocalPosition = d.StartPos;
        var plat = root.AddComponent<LongJumpPlat>();
        plat.startPos = start.Transform;
        plat.markPrefab = Mark(d);
        plat.coinPS = CoinBurst(d);
        plat.tuning = d;
        return root;
    });

    /// <summary>
    /// A distance mark, modelled upright (the platform lays it flat): a line across the strip, and its number
    /// on a little sign beside the strip, turned back up so it faces the camera behind. The number is set
    /// after instancing.
    /// </summary>
    public static Template Mark(LongJumpTuning d) => new("LongJumpMark", () =>
    {
        var go = new GameObject("LongJumpMark");
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(d.Width - 0.1f, 0.035f, 0.01f), d.Mark);
        Draw(go, b.ToMesh("LongJumpMarkLine"));
        // laid flat with its line (the mark's −z is up, +y down the strip): the number lies on the strip itself,
        // inside its left edge just past the line, read from behind as the flight passes over it
        var number = new GameObject(NumberName, go.Transform);
        float h = d.DigitHeight * d.MarkNumberScale;
        number.Transform.LocalPosition = new Vector3(-d.Width / 2 + d.MarkNumberInset, h / 2 + 0.05f, -0.02f);
        number.Transform.LocalScale = new Vector3(d.MarkNumberScale);
        number.AddComponent<MeshRenderer>().Material = LooksMaterials.Glow;
        return go;
    });

    /// <summary>Coins bursting where the flight ended; it sprays along its local forward, turned up by the platform.</summary>
    public static Template CoinBurst(LongJumpTuning d) => new("LongJumpCoins", () =>
    {
        var go = EffectTemplates.BuildCoinSparkle("LongJumpCoins");
        foreach (var p in go.GetComponentsInChildren<Engine.Rendering.Particles.ParticleSystem>(includeInactive: true))
        {
            p.Direction = Vector3.UnitZ;
            p.Bursts.Clear();
            p.Bursts.Add(new Engine.Rendering.Particles.ParticleBurst(0, d.CoinSparks));
            p.StartSpeed = new Engine.Rendering.Particles.ParticleRange(1.2f, 2.6f);
        }
        return go;
    });

    /// <summary>Gives a mark (or the distance sign) its number.</summary>
    public static void SetNumber(GameObject mark, int value, float digitHeight, Color color)
    {
        var number = mark.Transform.Find(NumberName)?.GameObject ?? mark;
        var r = number.GetComponent<MeshRenderer>() ?? number.AddComponent<MeshRenderer>();
        r.Material ??= LooksMaterials.Glow;
        r.Mesh = Digits.Number(value, digitHeight, color);
    }

    private static GameObject Slab(string name, Transform parent, Vector3 size, float z0, LongJumpTuning d, float top = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, top, z0);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -size.Y / 2, size.Z / 2);
        box.size = size;
        return go;
    }

    private static void Draw(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = LooksMaterials.Flat;
    }
}

/// <summary>Numbers built from seven-segment digits, in the xy plane facing −z, centred on the origin.</summary>
public static class Digits
{
    // segments a..g: top, top right, bottom right, bottom, bottom left, top left, middle
    private static readonly byte[] Segments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, float, Color), Mesh> Cache = new();

    public static Mesh Number(int value, float height, Color color)
    {
        value = Math.Max(0, value);
        var key = (value, height, color);
        if (Cache.TryGetValue(key, out var mesh)) return mesh;
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.55f, gap = height * 0.25f, t = height * 0.14f;
        float total = text.Length * w + (text.Length - 1) * gap;
        var b = new MeshBuilder();
        for (int i = 0; i < text.Length; i++)
            AddDigit(b, text[i] - '0', -total / 2 + i * (w + gap) + w / 2, w, height, t, color);
        return Cache[key] = b.ToMesh("Number" + text);
    }

    private static void AddDigit(MeshBuilder b, int digit, float cx, float w, float h, float t, Color c)
    {
        int s = Segments[digit];
        float hw = w / 2, hh = h / 2;
        var across = new Vector3(w, t, t);
        var down = new Vector3(t, hh + t / 2, t);
        if ((s & 0x01) != 0) b.AddBox(new Vector3(cx, hh - t / 2, 0), across, c);
        if ((s & 0x02) != 0) b.AddBox(new Vector3(cx + hw - t / 2, hh / 2, 0), down, c);
        if ((s & 0x04) != 0) b.AddBox(new Vector3(cx + hw - t / 2, -hh / 2, 0), down, c);
        if ((s & 0x08) != 0) b.AddBox(new Vector3(cx, -hh + t / 2, 0), across, c);
        if ((s & 0x10) != 0) b.AddBox(new Vector3(cx - hw + t / 2, -hh / 2, 0), down, c);
        if ((s & 0x20) != 0) b.AddBox(new Vector3(cx - hw + t / 2, hh / 2, 0), down, c);
        if ((s & 0x40) != 0) b.AddBox(new Vector3(cx, 0, 0), across, c);
    }
}

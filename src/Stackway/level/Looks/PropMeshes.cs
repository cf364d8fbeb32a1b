using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Level.Looks;

/// <summary>The two materials every vertex-coloured template shares: lit and unlit (glows, markings).</summary>
internal static class LooksMaterials
{
    public static readonly Material Flat = new("Flat", Color.White);
    public static readonly Material Glow = new("Glow", Color.White) { Unlit = true };
}

/// <summary>Colours of the props; one place to tune the palette.</summary>
internal static class PropColors
{
    public static readonly Color Gold = Color.FromHex(0xFFC21A);
    public static readonly Color GoldLight = Color.FromHex(0xFFE36B);
    public static readonly Color GoldDark = Color.FromHex(0xD9951A);
    public static readonly Color GiftBox = Color.FromHex(0xFF4D6D);
    public static readonly Color GiftRibbon = Color.FromHex(0xFFD93D);
    public static readonly Color Bolt = Color.FromHex(0xFFE14D);
    public static readonly Color BoltEdge = Color.FromHex(0xFF9F1C);
    public static readonly Color Foam = Color.FromHex(0x6FD6FF);
    public static readonly Color Slower = Color.FromHex(0x8E5BD9);
    public static readonly Color SlowerStripe = Color.FromHex(0xD9C2FF);
    public static readonly Color FoamTop = Color.FromHex(0xB8EEFF);
    public static readonly Color Hazard = Color.FromHex(0xF03A47);
    /// <summary>The hop cue of the walls: apart from every stack guide's colour.</summary>
    public static readonly Color Hop = Color.FromHex(0x3DE0FF);
    public static readonly Color HazardLight = Color.FromHex(0xFFFFFF);
    public static readonly Color BigHazard = Color.FromHex(0xFF8A00);
    public static readonly Color BigHazardDark = Color.FromHex(0x3A3A48);
    public static readonly Color Ink = Color.FromHex(0x23232E);
    public static readonly Color[] Guide = { Color.FromHex(0x5BE37D), Color.FromHex(0xFFD23F), Color.FromHex(0xFF7A3D), Color.FromHex(0xFF4D8D), Color.FromHex(0xB06CFF) };
    public static readonly Color Cart = Color.FromHex(0xE63946);
    public static readonly Color CartRim = Color.FromHex(0xFFD166);
    public static readonly Color Wood = Color.FromHex(0x9C6B3F);
    public static readonly Color Steel = Color.FromHex(0x7D8597);
    public static readonly Color Trunk = Color.FromHex(0x8B5A2B);
    public static readonly Color Leaves = Color.FromHex(0x4CAF50);
    public static readonly Color LeavesLight = Color.FromHex(0x7ED957);
    public static readonly Color[] Confetti =
    {
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFD93D), Color.FromHex(0x4DD4FF), Color.FromHex(0x7CFF6B), Color.FromHex(0xB06CFF), Color.FromHex(0xFF9F1C),
    };
}

/// <summary>The meshes of every prop a level places, each built once per process.</summary>
internal static class PropMeshes
{
    /// <summary>Upright gold disc facing the runner, with a raised face.</summary>
    public static Mesh Coin => MeshCache.Get("coin", b =>
    {
        var faceOn = Shapes.Place(Vector3.Zero, new Vector3(90f, 0, 0));
        b.AddCylinder(0.1f, 0.026f, PropColors.GoldDark, faceOn, 16);
        b.AddCylinder(0.078f, 0.034f, PropColors.Gold, faceOn, 16);
        // a diamond mark on both faces
        b.AddBox(new Vector3(0.05f, 0.05f, 0.04f), PropColors.GoldLight, Shapes.Place(Vector3.Zero, new Vector3(0, 0, 45f)));
    });

    /// <summary>A wrapped box with a ribbon and a bow.</summary>
    public static Mesh Gift => MeshCache.Get("gift", b =>
    {
        const float s = 0.22f;
        b.AddBox(new Vector3(0, -0.015f, 0), new Vector3(s, s - 0.03f, s), PropColors.GiftBox);
        // lid
        b.AddBox(new Vector3(0, s / 2 - 0.02f, 0), new Vector3(s + 0.016f, 0.045f, s + 0.016f), CharacterLooks.Darker(PropColors.GiftBox, 0.92f));
        // ribbons round both ways
        b.AddBox(new Vector3(0.04f, s + 0.022f, s + 0.022f), PropColors.GiftRibbon, Shapes.At(0, -0.004f, 0));
        b.AddBox(new Vector3(s + 0.022f, s + 0.022f, 0.04f), PropColors.GiftRibbon, Shapes.At(0, -0.004f, 0));
        // bow: two tilted loops and a knot
        b.AddBox(new Vector3(0.07f, 0.035f, 0.03f), PropColors.GiftRibbon, Shapes.Place(new Vector3(-0.035f, s / 2 + 0.035f, 0), new Vector3(0, 0, 30f)));
        b.AddBox(new Vector3(0.07f, 0.035f, 0.03f), PropColors.GiftRibbon, Shapes.Place(new Vector3(0.035f, s / 2 + 0.035f, 0), new Vector3(0, 0, -30f)));
        b.AddBox(new Vector3(0, s / 2 + 0.025f, 0), new Vector3(0.03f, 0.03f, 0.034f), CharacterLooks.Darker(PropColors.GiftRibbon, 0.85f));
    });

    /// <summary>A zigzag lightning bolt standing upright, facing the runner.</summary>
    public static Mesh Bolt => MeshCache.Get("bolt", b =>
    {
        // two convex pieces overlap at the kink
        Span<Vector2> upper = stackalloc Vector2[] { new(-0.03f, 0.2f), new(0.1f, 0.2f), new(0.035f, 0.045f), new(-0.1f, 0.0f) };
        Span<Vector2> lower = stackalloc Vector2[] { new(-0.035f, 0.045f), new(0.11f, 0.045f), new(-0.06f, -0.2f), new(-0.005f, -0.005f) };
        Shapes.Prism(b, upper, 0.06f, PropColors.Bolt, PropColors.BoltEdge, Matrix4x4.Identity);
        Shapes.Prism(b, lower, 0.06f, PropColors.Bolt, PropColors.BoltEdge, Matrix4x4.Identity);
    });

    /// <summary>A slow-down pad lying on the road across its width, with stripes across the way.</summary>
    public static Mesh SlowerPad => MeshCache.Get("slowerPad", b =>
    {
        b.AddBox(new Vector3(0, 0.006f, 0), new Vector3(0.6f, 0.012f, 0.42f), PropColors.Slower);
        for (int i = -1; i <= 1; i++)
            b.AddBox(new Vector3(0, 0.014f, i * 0.13f), new Vector3(0.52f, 0.005f, 0.045f), PropColors.SlowerStripe);
    });

    /// <summary>A soft foam block standing on its origin, 0.2 high so a column stacks without gaps.</summary>
    public static Mesh Foam => MeshCache.Get("foam", b =>
    {
        b.AddBox(new Vector3(0, 0.09f, 0), new Vector3(0.26f, 0.18f, 0.26f), PropColors.Foam);
        b.AddBox(new Vector3(0, 0.19f, 0), new Vector3(0.23f, 0.02f, 0.23f), PropColors.FoamTop);
        b.AddBox(new Vector3(0, 0.09f, 0), new Vector3(0.27f, 0.03f, 0.27f), PropColors.FoamTop);
    });

    /// <summary>Unit barrier (scaled by the level to the road's width, one character high): red and white panels.</summary>
    public static Mesh Obstacle => MeshCache.Get("obstacle", b =>
    {
        Panels(b, 6, PropColors.Hazard, PropColors.HazardLight, 0.84f);
        b.AddBox(new Vector3(0, 0.42f, 0), new Vector3(1.02f, 0.16f, 1.06f), PropColors.Ink);
        b.AddBox(new Vector3(0, -0.42f, 0), new Vector3(1.02f, 0.16f, 1.06f), PropColors.Ink);
    });

    /// <summary>Unit tall barrier (two characters high): orange and dark bands with a frame.</summary>
    public static Mesh BigObstacle => MeshCache.Get("bigObstacle", b =>
    {
        for (int i = 0; i < 5; i++)
        {
            float y = -0.4f + i * 0.2f;
            b.AddBox(new Vector3(0, y, 0), new Vector3(0.96f, 0.2f, 0.94f), i % 2 == 0 ? PropColors.BigHazard : PropColors.BigHazardDark);
        }
        b.AddBox(new Vector3(-0.49f, 0, 0), new Vector3(0.06f, 1f, 1.04f), PropColors.Ink);
        b.AddBox(new Vector3(0.49f, 0, 0), new Vector3(0.06f, 1f, 1.04f), PropColors.Ink);
        b.AddBox(new Vector3(0, 0.48f, 0), new Vector3(1.02f, 0.05f, 1.06f), PropColors.Ink);
    });

    /// <summary>One piece of a broken barrier, at real size.</summary>
    public static Mesh Piece(Vector3 size, Color color) => MeshCache.Get($"piece.{size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}.{color}", b =>
        b.AddBox(size, color, Matrix4x4.Identity));

    /// <summary>Unit tier wall: upright panels, white and light grey so the level's wall colour tints them.</summary>
    public static Mesh Wall => MeshCache.Get("wall", b =>
    {
        Panels(b, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.84f, 0.84f, 0.86f), 1f);
        // a lighter coping and a darker foot
        b.AddBox(new Vector3(0, 0.47f, 0), new Vector3(1.01f, 0.06f, 1.04f), Color.White);
        b.AddBox(new Vector3(0, -0.47f, 0), new Vector3(1.01f, 0.06f, 1.02f), new Color(0.72f, 0.72f, 0.75f));
    });

    /// <summary>Unit finish: a chequered block with two posts carrying chequered flags.</summary>
    public static Mesh Checkpoint => MeshCache.Get("checkpoint", b =>
    {
        const int cols = 8, rows = 4;
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++)
                b.AddBox(new Vector3(-0.5f + (x + 0.5f) / cols, -0.5f + (y + 0.5f) / rows, 0), new Vector3(1f / cols, 1f / rows, 1f),
                    (x + y) % 2 == 0 ? Color.White : PropColors.Ink);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * 0.56f, 0.35f, 0), new Vector3(0.05f, 1.7f, 0.25f), Color.FromHex(0xF2F2F2));
            for (int x = 0; x < 3; x++)
                for (int y = 0; y < 2; y++)
                    b.AddBox(new Vector3(side * (0.59f + x * 0.06f), 1.1f - y * 0.1f, 0),
                        new Vector3(0.06f, 0.1f, 0.05f), (x + y) % 2 == 0 ? Color.White : PropColors.Ink);
        }
    });

    /// <summary>
    /// A jump guide's marking, modelled upright in x/y (pointing +y, facing -z) so that the level's quarter
    /// turn about x lays it flat on the road pointing forward: a bar at the take-off point and chevrons.
    /// </summary>
    public static Mesh Guide(int chevrons, float length, Color color) => MeshCache.Get($"guide.{chevrons}.{length:0.##}.{color}", b =>
    {
        float step = length / chevrons;
        for (int i = 0; i < chevrons; i++)
            Shapes.Chevron(b, 0.44f, 0.16f, 0.07f, 0.01f, color, Shapes.At(0, -length / 2 + step * (i + 0.5f), 0));
        // take-off line across the road
        b.AddBox(new Vector3(0, 0, 0), new Vector3(0.56f, 0.045f, 0.01f), color);
    });

    /// <summary>
    /// Where a hop into a wall takes off, modelled like the jump guides (upright, pointing +y, laid flat by
    /// the level): a doubled take-off line and two chevrons towards the wall.
    /// </summary>
    public static Mesh HopGuide(Color color) => MeshCache.Get($"hopGuide.{color}", b =>
    {
        b.AddBox(new Vector3(0, 0, 0), new Vector3(0.56f, 0.04f, 0.01f), color);
        b.AddBox(new Vector3(0, -0.07f, 0), new Vector3(0.56f, 0.02f, 0.01f), Color.White);
        Shapes.Chevron(b, 0.36f, 0.13f, 0.06f, 0.01f, color, Shapes.At(0, 0.14f, 0));
        Shapes.Chevron(b, 0.36f, 0.13f, 0.06f, 0.01f, color, Shapes.At(0, 0.30f, 0));
    });

    /// <summary>Two chevrons pointing up, for a wall's face (modelled facing -z): the height a hop gets over.</summary>
    public static Mesh HopArrows(Color color) => MeshCache.Get($"hopArrows.{color}", b =>
    {
        Shapes.Chevron(b, 0.3f, 0.1f, 0.045f, 0.012f, Color.White, Shapes.At(0, 0.085f, 0.002f));
        Shapes.Chevron(b, 0.26f, 0.085f, 0.04f, 0.012f, color, Shapes.At(0, 0.085f, 0));
        Shapes.Chevron(b, 0.3f, 0.1f, 0.045f, 0.012f, Color.White, Shapes.At(0, 0.2f, 0.002f));
        Shapes.Chevron(b, 0.26f, 0.085f, 0.04f, 0.012f, color, Shapes.At(0, 0.2f, 0));
    });

    /// <summary>The panel a guide lights up under its markings: upright in x/y, facing -z like the markings.</summary>
    public static Mesh GuidePanel(float length) => MeshCache.Get($"guidePanel.{length:0.##}", b =>
        b.AddPlane(new Vector2(0.62f, length + 0.12f), Color.White, Matrix4x4.CreateRotationX(-MathF.PI / 2)));

    /// <summary>
    /// The mark a lit guide shows over its markings, so a rating reads without its colour: a dot for
    /// good (1), two diamonds for great (2), three stars for perfect (3). White on a dark rim, upright
    /// like the panel; each a little above the markings.
    /// </summary>
    public static Mesh GuideMarks(int rating) => MeshCache.Get($"guideMarks.{rating}", b =>
    {
        int n = Math.Clamp(rating, 1, 3);
        const float gap = 0.19f;
        for (int i = 0; i < n; i++)
        {
            var at = new Vector2((i - (n - 1) / 2f) * gap, 0);
            Mark(b, n, at, 0.1f, PropColors.Ink, -0.014f);
            Mark(b, n, at, 0.072f, Color.White, -0.020f);
        }
    });

    private static void Mark(MeshBuilder b, int kind, Vector2 at, float r, Color color, float z)
    {
        var xf = Matrix4x4.CreateTranslation(at.X, at.Y, z);
        const float depth = 0.004f;
        if (kind == 1)
        {
            Span<Vector2> dot = stackalloc Vector2[12];
            for (int k = 0; k < dot.Length; k++)
                dot[k] = new Vector2(MathF.Cos(k * MathF.Tau / dot.Length), MathF.Sin(k * MathF.Tau / dot.Length)) * r;
            Shapes.Prism(b, dot, depth, color, color, xf);
        }
        else if (kind == 2)
        {
            Span<Vector2> diamond = stackalloc Vector2[] { new(0, r * 1.15f), new(r * 0.8f, 0), new(0, -r * 1.15f), new(-r * 0.8f, 0) };
            Shapes.Prism(b, diamond, depth, color, color, xf);
        }
        else
        {
            // a five-pointed star: the inner pentagon and a triangle on each of its sides
            Span<Vector2> inner = stackalloc Vector2[5];
            float ri = r * 0.45f;
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.PI / 2 + k * MathF.Tau / 5 + MathF.Tau / 10;
                inner[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ri;
            }
            Shapes.Prism(b, inner, depth, color, color, xf);
            Span<Vector2> point = stackalloc Vector2[3];
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.PI / 2 + k * MathF.Tau / 5;
                point[0] = inner[(k + 4) % 5];
                point[1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.2f;
                point[2] = inner[k];
                Shapes.Prism(b, point, depth, color, color, xf);
            }
        }
    }

    /// <summary>One step marker of the alternative guides: a short bar with a dot, lying like the guide.</summary>
    public static Mesh GuideStep(Color color) => MeshCache.Get($"guideStep.{color}", b =>
    {
        b.AddBox(new Vector3(0, 0, 0), new Vector3(0.5f, 0.05f, 0.01f), color);
        b.AddCylinder(0.045f, 0.012f, Color.White, Shapes.Place(new Vector3(0, 0, 0), new Vector3(90f, 0, 0)), 10);
    });

    /// <summary>Outline strip of the alternative guides, the length of the guide.</summary>
    public static Mesh GuideRails(float length, Color color) => MeshCache.Get($"guideRails.{length:0.##}.{color}", b =>
    {
        b.AddBox(new Vector3(-0.27f, 0, 0), new Vector3(0.03f, length, 0.008f), color);
        b.AddBox(new Vector3(0.27f, 0, 0), new Vector3(0.03f, length, 0.008f), color);
        Shapes.Chevron(b, 0.3f, 0.12f, 0.05f, 0.008f, color, Shapes.At(0, length / 2 + 0.08f, 0));
    });

    /// <summary>The height marker of the rollercoaster: a dashed line across the road.</summary>
    public static Mesh DottedLine => MeshCache.Get("dottedLine", b =>
    {
        const int dashes = 9;
        for (int i = 0; i < dashes; i++)
            b.AddBox(new Vector3(-0.6f + (i + 0.5f) * 1.2f / dashes, 0, 0), new Vector3(1.2f / dashes * 0.6f, 0.025f, 0.025f),
                i % 2 == 0 ? Color.White : Color.FromHex(0xFF4D6D));
    });

    /// <summary>Posts at both ends of the height marker.</summary>
    public static Mesh TallLinePosts => MeshCache.Get("tallLinePosts", b =>
    {
        b.AddBox(new Vector3(-0.64f, 0, 0), new Vector3(0.05f, 0.12f, 0.05f), Color.FromHex(0xFF4D6D));
        b.AddBox(new Vector3(0.64f, 0, 0), new Vector3(0.05f, 0.12f, 0.05f), Color.FromHex(0xFF4D6D));
    });

    /// <summary>A rollercoaster cart: open top, rim, wheels on the rail line.</summary>
    public static Mesh Cart => MeshCache.Get("cart", b =>
    {
        const float w = 0.3f, l = 0.34f, floor = 0.03f, top = 0.13f, t = 0.025f;
        float h = top - floor;
        b.AddBox(new Vector3(0, floor + 0.01f, 0), new Vector3(w, 0.02f, l), CharacterLooks.Darker(PropColors.Cart, 0.6f));
        b.AddBox(new Vector3(-w / 2 + t / 2, floor + h / 2, 0), new Vector3(t, h, l), PropColors.Cart);
        b.AddBox(new Vector3(w / 2 - t / 2, floor + h / 2, 0), new Vector3(t, h, l), PropColors.Cart);
        b.AddBox(new Vector3(0, floor + h / 2, -l / 2 + t / 2), new Vector3(w, h, t), PropColors.Cart);
        b.AddBox(new Vector3(0, floor + h * 0.75f / 2 + 0.0f, l / 2 - t / 2), new Vector3(w, h * 0.75f, t), PropColors.Cart);
        b.AddBox(new Vector3(-w / 2 + t / 2, top + 0.008f, 0), new Vector3(t + 0.01f, 0.016f, l + 0.01f), PropColors.CartRim);
        b.AddBox(new Vector3(w / 2 - t / 2, top + 0.008f, 0), new Vector3(t + 0.01f, 0.016f, l + 0.01f), PropColors.CartRim);
        b.AddBox(new Vector3(0, top + 0.008f, -l / 2 + t / 2), new Vector3(w + 0.01f, 0.016f, t + 0.01f), PropColors.CartRim);
        foreach (float x in new[] { -0.1f, 0.1f })
            foreach (float z in new[] { -0.11f, 0.11f })
                // wheels on the rail, which lies half the track's thickness below the path
                b.AddCylinder(0.035f, 0.03f, PropColors.Ink, Shapes.Place(new Vector3(x, -0.015f, z), new Vector3(0, 0, 90f)), 8);
    });

    /// <summary>A wooden sleeper under the rail, lying across x (track pieces are laid without rotation).</summary>
    public static Mesh Sleeper => MeshCache.Get("sleeper", b =>
    {
        b.AddBox(new Vector3(0, -0.115f, 0), new Vector3(0.36f, 0.03f, 0.07f), PropColors.Wood);
        b.AddBox(new Vector3(-0.16f, -0.097f, 0), new Vector3(0.02f, 0.008f, 0.03f), PropColors.Steel);
        b.AddBox(new Vector3(0.16f, -0.097f, 0), new Vector3(0.02f, 0.008f, 0.03f), PropColors.Steel);
    });

    /// <summary>A small confetti cannon with a burst of flakes above it (stands in until particles play).</summary>
    public static Mesh ConfettiCannon => MeshCache.Get("confettiCannon", b =>
    {
        b.AddFrustum(0.05f, 0.08f, 0.16f, Color.FromHex(0x4361EE), Shapes.At(0, 0.08f, 0), 10);
        b.AddCylinder(0.085f, 0.02f, Color.FromHex(0xFFD93D), Shapes.At(0, 0.16f, 0), 10);
        Flakes(b, 18, 0.2f, new Vector3(0, 0.32f, 0), 7);
    });

    /// <summary>A loose cloud of flakes (unlock celebration stand-in).</summary>
    public static Mesh ConfettiCloud => MeshCache.Get("confettiCloud", b => Flakes(b, 30, 0.35f, Vector3.Zero, 11));

    /// <summary>The ground: one big plane, drawn with the level's ground material.</summary>
    public static Mesh Ground => MeshCache.Get("ground", b => b.AddPlane(new Vector2(400, 400), Color.White, Matrix4x4.Identity, 4, 4));

    /// <summary>A round low-poly tree.</summary>
    public static Mesh Tree => MeshCache.Get("tree", b =>
    {
        b.AddFrustum(0.14f, 0.1f, 1.2f, PropColors.Trunk, Shapes.At(0, 0.6f, 0), 6);
        b.AddIcoSphere(0.75f, PropColors.Leaves, Shapes.At(0, 1.7f, 0), 1);
        b.AddIcoSphere(0.5f, PropColors.LeavesLight, Shapes.At(0.3f, 2.2f, -0.15f), 0);
    });

    /// <summary>A bush of three lumps.</summary>
    public static Mesh Bush => MeshCache.Get("bush", b =>
    {
        b.AddIcoSphere(0.3f, PropColors.Leaves, Shapes.At(0, 0.2f, 0), 0);
        b.AddIcoSphere(0.22f, PropColors.LeavesLight, Shapes.At(0.25f, 0.15f, 0.05f), 0);
        b.AddIcoSphere(0.2f, PropColors.Leaves, Shapes.At(-0.22f, 0.13f, -0.05f), 0);
    });

    /// <summary>Upright panels across a unit block, alternating two colours; <paramref name="height"/> of the unit.</summary>
    private static void Panels(MeshBuilder b, int count, Color a, Color c, float height)
    {
        for (int i = 0; i < count; i++)
            b.AddBox(new Vector3(-0.5f + (i + 0.5f) / count, 0, 0), new Vector3(1f / count, height, 1f), i % 2 == 0 ? a : c);
    }

    // flakes scattered on a fixed pattern, so every build of the mesh is the same
    private static void Flakes(MeshBuilder b, int count, float radius, Vector3 centre, int seed)
    {
        // a fixed hash rather than the game's generator, which level generation draws from in order
        int k = seed * 977;
        float Next()
        {
            k++;
            float v = MathF.Sin(k * 12.9898f) * 43758.547f;
            return v - MathF.Floor(v);
        }
        for (int i = 0; i < count; i++)
        {
            var p = centre + new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) * radius;
            var e = new Vector3(Next() * 360, Next() * 360, Next() * 360);
            b.AddBox(new Vector3(0.04f, 0.025f, 0.004f), PropColors.Confetti[i % PropColors.Confetti.Length], Shapes.Place(p, e));
        }
    }
}

/*
 * Keeps a table from name to template, built whole on the first lookup through Find or Names.
 * Build only registers: a template pairs a lazy mesh with a factory, and the shape functions run
 * when a factory first asks for that mesh. The factories then make a new object per call around
 * the shared mesh and materials. Obstacles are registered together with a broken copy, which the
 * intact model refers to, so the broken template has to exist first.
 */
using System.Numerics;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The scenery and obstacle models environment sets refer to by name. Low-poly, flat-shaded, coloured by
/// vertex; every kind builds its mesh once and all its instances share it, so a level of a few hundred
/// decorations costs no mesh work. Each template stands on its origin (y = 0 is the ground), facing +z.
/// </summary>
public static class DecorTemplates
{
    /// <summary>Part of the name of every advertisement billboard; the scenery builder scales and reserves those.</summary>
    public const string AdPlacementTag = "InGameAdPlacement";

    /// <summary>Vertex colours carry the look; one white material serves every decoration.</summary>
    private static readonly Material Decor = new("Decor", Color.White);

    /// <summary>
    /// Starts null and is filled by All. An initialiser calling Build here would fail: static
    /// fields are set in textual order, and ObstacleStyles, which Build loops over, stands further
    /// down and would still be null.
    /// </summary>
    private static Dictionary<string, Template>? _byName;

    /// <summary>The template of that name, or none.</summary>
    public static Template? Find(string? name)
    {
        // A null key would make TryGetValue throw, so null and empty names end here, without
        // building the table.
        if (string.IsNullOrEmpty(name)) return null;
        return All.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// Reading the names builds the table too, but no meshes.
    /// </summary>
    public static IReadOnlyCollection<string> Names => All.Keys;

    private static Dictionary<string, Template> All => _byName ??= Build();

    private static Dictionary<string, Template> Build()
    {
        // Ordinal comparison makes names case-sensitive: "treepine" does not find "TreePine".
        var d = new Dictionary<string, Template>(StringComparer.Ordinal);
        // Add throws on a name already taken. The table is then never stored, so the next lookup
        // runs Build again and fails the same way; new names must be unique across all groups
        // below.
        void Add(Template t) => d.Add(t.Name, t);

        // ---- trees and plants
        Add(Decoration("TreeRound", () => Tree(0x8A5A3B, 0x5DBB4B, 0x4FA63F)));
        Add(Decoration("TreeAutumn", () => Tree(0x7A4B2E, 0xF08A2C, 0xD9542B)));
        Add(Decoration("TreeYellow", () => Tree(0x7A4B2E, 0xF4C431, 0xE9A723)));
        Add(Decoration("TreePine", () => Pine(0x6B4429, 0x2F8F55, 0x27794A, snow: false)));
        Add(Decoration("TreeSnowPine", () => Pine(0x6B4429, 0x2E7D5B, 0x256B4D, snow: true)));
        Add(Decoration("PalmTree", Palm));
        Add(Decoration("Cactus", Cactus));
        Add(Decoration("Bush", () => Bush(0x63C24F, 0x52AD43, flowers: false)));
        Add(Decoration("BushFlower", () => Bush(0x5AB84A, 0x4CA23F, flowers: true)));
        Add(Decoration("BushAutumn", () => Bush(0xE0762B, 0xC55A26, flowers: false)));

        // ---- stones, fences, props
        Add(Decoration("Rock", () => Rock(0x9AA0A8, 0x848B94)));
        Add(Decoration("RockSand", () => Rock(0xE0B57A, 0xC99B63)));
        Add(Decoration("RockSnow", () => Rock(0xB8C4D0, 0xF4F8FC)));
        Add(Decoration("FenceWood", () => Fence(0xC08A55, 0xA8743F)));
        Add(Decoration("FenceWhite", () => Fence(0xF5F2EA, 0xDCD8CE)));
        Add(Decoration("Snowman", Snowman));
        Add(Decoration("Parasol", Parasol));
        Add(Decoration("StreetLamp", StreetLamp));
        Add(Decoration("HayStack", HayStack));
        Add(Decoration("Pumpkin", Pumpkin));

        // ---- buildings: the body takes the level's building colour, the details keep their own
        Add(Building("BuildingTower", TowerBody, TowerDetails));
        Add(Building("BuildingHouse", HouseBody, HouseDetails));
        Add(Building("BuildingShop", ShopBody, ShopDetails));

        // ---- the advertisement billboard
        Add(Billboard());

        // ---- obstacle models, each with its broken copy
        foreach (var style in ObstacleStyles)
        {
            // Four templates come from one style: Crate gives Crate_Broken, CrateBig_Broken, Crate
            // and CrateBig. The broken ones are made first because the intact models capture them.
            var broken = BrokenModel(style.Name + "_Broken", style, 1);
            var brokenBig = BrokenModel(style.Name + "Big_Broken", style, 2);
            Add(broken);
            Add(brokenBig);
            Add(ObstacleModel(style.Name, style, 1, broken));
            Add(ObstacleModel(style.Name + "Big", style, 2, brokenBig));
        }
        return d;
    }

    // ------------------------------------------------------------------------------------------------
    // Templates

    private static Template Decoration(string name, Func<MeshBuilder, MeshBuilder> shape)
    {
        // Runs the shape on the first instantiation and hands the same mesh to all later ones, so
        // a change to one instance's mesh shows on the others. If the shape throws, Lazy keeps the
        // exception and throws it again at the next instantiation.
        var mesh = new Lazy<Mesh>(() => shape(new MeshBuilder()).ToMesh(name));
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Value;
            r.Material = Decor;
            return go;
        });
    }

    /// <summary>
    /// Takes the shapes that make their own builder and return it; the builder passed in by the
    /// other overload is ignored.
    /// </summary>
    private static Template Decoration(string name, Func<MeshBuilder> shape) => Decoration(name, _ => shape());

    private static Template Building(string name, Action<MeshBuilder> body, Action<MeshBuilder> details)
    {
        var mesh = new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            body(b);
            // Triangles added from here on go to sub-mesh 1, so the body must be added before this
            // line and the details after it. The order has to match the two materials given to the
            // renderer below.
            b.SubMesh = 1;
            details(b);
            return b.ToMesh(name);
        });
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Value;
            // The building material is read at each instantiation, not when the table is built, so
            // a building gets the one held at that moment. The details use Decor and keep their
            // vertex colours.
            r.Materials = new[] { LevelTemplates.Shared.buildingMat, Decor };
            return go;
        });
    }

    /// <summary>
    /// Has its own factory because, unlike the plain decorations, it carries a collider.
    /// </summary>
    private static Template Billboard()
    {
        const string name = AdPlacementTag + "_Billboard";
        var mesh = new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            var post = C(0x5B6370);
            b.AddBox(new Vector3(-0.9f, 0.7f, 0), new Vector3(0.12f, 1.4f, 0.12f), post);
            b.AddBox(new Vector3(0.9f, 0.7f, 0), new Vector3(0.12f, 1.4f, 0.12f), post);
            b.AddBox(new Vector3(0, 1.75f, 0), new Vector3(2.4f, 1.1f, 0.1f), C(0xFAFAFA));
            // the poster on the side the runner approaches from
            b.AddBox(new Vector3(0, 1.75f, -0.06f), new Vector3(2.2f, 0.9f, 0.02f), C(0x2D6CDF));
            // Each layer starts where the one behind it ends, so no two front faces share a plane
            // and flicker: the board ends at z = -0.05, the poster at -0.07, these bars at -0.08.
            b.AddBox(new Vector3(-0.45f, 1.82f, -0.075f), new Vector3(1.0f, 0.22f, 0.01f), C(0xFFFFFF));
            b.AddBox(new Vector3(-0.55f, 1.55f, -0.075f), new Vector3(0.8f, 0.1f, 0.01f), C(0xBFD4FA));
            b.AddIcoSphere(0.3f, C(0xFFC83D), Matrix4x4.CreateScale(1, 1, 0.15f) * Matrix4x4.CreateTranslation(0.6f, 1.75f, -0.08f), 0);
            return b.ToMesh(name);
        });
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Value;
            r.Material = Decor;
            var box = go.AddComponent<BoxCollider>();
            // The collider follows the mesh, so reshaping the billboard resizes it as well. The
            // board gives it a width of 2.4, and the posts and board together a height of 2.3,
            // from the ground up.
            var bounds = mesh.Value.Bounds;
            box.center = bounds.Center;
            box.size = bounds.Size;
            // switched on only while the scenery builder reserves its space
            box.Enabled = false;
            return go;
        });
    }

    // ------------------------------------------------------------------------------------------------
    // Obstacle models: a small one is one character high, a big one two; both as wide as the road.

    private sealed record ObstacleStyle(string Name, uint Main, uint Dark, uint Accent, ObstacleShape Shape);

    /// <summary>
    /// ObstacleUnit picks its boxes by this value. Block has no case of its own there and is drawn
    /// by the default branch, as a new value would be until it gets a case.
    /// </summary>
    private enum ObstacleShape { Bale, Crate, Ice, Barrier, Block }

    /// <summary>
    /// The three colours are main, dark and accent, in that order. The broken copy uses only the
    /// first two.
    /// </summary>
    private static readonly ObstacleStyle[] ObstacleStyles =
    {
        new("HayBale", 0xE9C45A, 0xC99E3A, 0xB5542F, ObstacleShape.Bale),
        new("Crate", 0xC98B4E, 0x9A6535, 0x7A4B26, ObstacleShape.Crate),
        new("IceBlock", 0xBFE8F7, 0x8FD0EA, 0xFFFFFF, ObstacleShape.Ice),
        new("Barrier", 0xF2F2F2, 0xE0463A, 0x9AA0A8, ObstacleShape.Barrier),
        new("SandstoneBlock", 0xE3B574, 0xC8955A, 0xA8733F, ObstacleShape.Block),
    };

    /// <summary>Width and height of one model unit: the road's width, one character's height.</summary>
    private const float ModelWidth = 0.66f, UnitHeight = 0.34f, ModelDepth = 0.2f;

    /// <summary>
    /// Stacks the same unit at multiples of UnitHeight: two units have their bases at 0 and 0.34
    /// and end at 0.68.
    /// </summary>
    private static Template ObstacleModel(string name, ObstacleStyle s, int units, Template broken)
    {
        var mesh = new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            for (int u = 0; u < units; u++) ObstacleUnit(b, s, u * UnitHeight);
            return b.ToMesh(name);
        });
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Value;
            r.Material = Decor;
            // Only the template is handed over, so an intact obstacle carries no loose pieces of
            // its own.
            go.AddComponent<OnBreakWall>().m_BreakWallPrefab = broken;
            return go;
        });
    }

    /// <summary>
    /// Adds one unit whose base is at y0 and keeps within UnitHeight, so that units can be stacked.
    /// Trim is made slightly deeper than the body, or set on its front face, to stay visible.
    /// </summary>
    private static void ObstacleUnit(MeshBuilder b, ObstacleStyle s, float y0)
    {
        float h = UnitHeight, w = ModelWidth, dz = ModelDepth, cy = y0 + h / 2;
        switch (s.Shape)
        {
            case ObstacleShape.Bale:
                b.AddBox(new Vector3(0, cy, 0), new Vector3(w, h * 0.96f, dz), C(s.Main));
                // At 1.04 times the depth the straps stand 0.004 out of the bale at front and
                // back; at the bale's own depth they would be lost in its faces.
                b.AddBox(new Vector3(-w * 0.22f, cy, 0), new Vector3(0.03f, h * 0.98f, dz * 1.04f), C(s.Accent));
                b.AddBox(new Vector3(w * 0.22f, cy, 0), new Vector3(0.03f, h * 0.98f, dz * 1.04f), C(s.Accent));
                b.AddBox(new Vector3(0, y0 + h * 0.93f, 0), new Vector3(w * 0.98f, h * 0.1f, dz * 0.9f), C(s.Dark));
                break;
            case ObstacleShape.Crate:
                b.AddBox(new Vector3(0, cy, 0), new Vector3(w * 0.98f, h * 0.94f, dz), C(s.Main));
                b.AddBox(new Vector3(0, y0 + 0.03f, 0), new Vector3(w, 0.05f, dz * 1.06f), C(s.Dark));
                b.AddBox(new Vector3(0, y0 + h - 0.03f, 0), new Vector3(w, 0.05f, dz * 1.06f), C(s.Dark));
                b.AddBox(new Vector3(0, cy, 0), new Vector3(0.05f, h * 0.9f, dz * 1.06f), C(s.Accent));
                break;
            case ObstacleShape.Ice:
                b.AddBox(new Vector3(0, cy, 0), new Vector3(w, h * 0.95f, dz), C(s.Main));
                // Centred on the front face and 0.01 thick, the streaks stand out by 0.005. They
                // lie only on the -z side, the one the runner approaches from.
                b.AddBox(new Vector3(-w * 0.2f, y0 + h * 0.7f, -dz * 0.5f), new Vector3(w * 0.3f, 0.03f, 0.01f), C(s.Accent));
                b.AddBox(new Vector3(w * 0.25f, y0 + h * 0.35f, -dz * 0.5f), new Vector3(w * 0.2f, 0.03f, 0.01f), C(s.Dark));
                break;
            case ObstacleShape.Barrier:
                b.AddBox(new Vector3(0, y0 + h * 0.12f, 0), new Vector3(w, h * 0.24f, dz * 1.2f), C(s.Accent));
                for (int i = 0; i < 4; i++)
                {
                    // Centres of four strips that fill the width without gaps: -0.2475, -0.0825,
                    // 0.0825 and 0.2475, each 0.165 wide. Dark and main alternate, starting with
                    // dark at the left.
                    float x = -w / 2 + w / 8 + i * w / 4;
                    b.AddBox(new Vector3(x, y0 + h * 0.6f, 0), new Vector3(w / 4, h * 0.76f, dz * 0.8f), C(i % 2 == 0 ? s.Dark : s.Main));
                }
                break;
            default:
                b.AddBox(new Vector3(0, cy, 0), new Vector3(w, h * 0.96f, dz), C(s.Main));
                // A horizontal joint at half height, with one upright joint above it and another
                // below, set at different x so that the face reads as staggered stones.
                b.AddBox(new Vector3(0, y0 + h * 0.5f, -dz * 0.5f), new Vector3(w * 0.9f, 0.02f, 0.01f), C(s.Dark));
                b.AddBox(new Vector3(-w * 0.15f, y0 + h * 0.75f, -dz * 0.5f), new Vector3(0.02f, h * 0.45f, 0.01f), C(s.Accent));
                b.AddBox(new Vector3(w * 0.2f, y0 + h * 0.25f, -dz * 0.5f), new Vector3(0.02f, h * 0.45f, 0.01f), C(s.Accent));
                break;
        }
    }

    /// <summary>The broken copy: loose pieces the size of the model, kinematic until the hit throws them.</summary>
    private static Template BrokenModel(string name, ObstacleStyle s, int units)
    {
        const int across = 3;
        // One piece is a third of the width, half a unit high and the full depth: 0.22 × 0.17 ×
        // 0.2. A small obstacle breaks into 6 pieces, a big one into 12.
        var piece = new Vector3(ModelWidth / across, UnitHeight / 2, ModelDepth);
        // Two meshes serve all pieces of all copies. They are 3% smaller than the piece, so seams
        // show between neighbours.
        var meshes = new Lazy<Mesh[]>(() => new[]
        {
            MeshFactory.Box(piece * 0.97f, C(s.Main)),
            MeshFactory.Box(piece * 0.97f, C(s.Dark)),
        });
        return new Template(name, () =>
        {
            var go = new GameObject(name);
            var wall = go.AddComponent<BreakWall>();
            wall.m_ImpulseForce = LevelTemplates.BrokenImpulse;
            wall.m_TorqueForce = LevelTemplates.BrokenTorque;
            int rows = units * 2;
            for (int row = 0; row < rows; row++)
            {
                for (int i = 0; i < across; i++)
                {
                    var p = new GameObject("Piece", go.Transform);
                    // Centres the columns on x = 0 and stands the lowest row on the ground: x is
                    // -0.22, 0 or 0.22, and y is 0.085, 0.255 and so on. Dividing by 2f keeps the
                    // centring right for an even column count too.
                    p.Transform.LocalPosition = new Vector3((i - (across - 1) / 2f) * piece.X, (row + 0.5f) * piece.Y, 0);
                    var r = p.AddComponent<MeshRenderer>();
                    // Row plus column, taken modulo 2, alternates the two colours like a
                    // chessboard.
                    r.Mesh = meshes.Value[(row + i) % 2];
                    r.Material = Decor;
                    // The collider has the full piece size, without the 3% cut of the mesh, so
                    // neighbouring colliders just touch while the wall stands.
                    p.AddComponent<BoxCollider>().size = piece;
                    var body = p.AddComponent<Rigidbody>();
                    // Holds the piece in place until BreakWall.OnCollide clears the flag and
                    // applies its impulses. The heavier the piece, the slower the same impulse
                    // sends it off.
                    body.isKinematic = true;
                    body.mass = LevelTemplates.BrokenPieceMass;
                    // OnCollide frees only the pieces in this list; one left out would hang in the
                    // air. The order is row by row from the ground, and SetupMaterials walks it
                    // expecting a renderer on each piece.
                    wall.m_PartContent.Add(body);
                }
            }
            var dust = Effects.EffectTemplates.BuildHit("ImpactDust");
            // Keeping the local placement puts the dust at the copy's own origin wherever the copy
            // is later placed. As a child it also goes when BreakWall destroys the copy.
            dust.Transform.SetParent(go.Transform, worldPositionStays: false);
            wall.m_ParticlesImpact = dust.GetComponent<Effects.ParticleEffect>();
            return go;
        });
    }

    // ------------------------------------------------------------------------------------------------
    // Shapes

    private static Color C(uint rgb) => Color.FromHex(rgb);

    /// <summary>
    /// Moves a shape's centre to the given point. Boxes, cylinders, frustums and cones are centred
    /// on their height, so a part standing on the ground gets half its height as y.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// With these matrices the left factor applies first, so the shape is scaled about its own
    /// centre and then moved. The other way round, the position would be scaled too: the crown of
    /// Tree would sit at 1.575 instead of 1.75.
    /// </summary>
    private static Matrix4x4 Scaled(float sx, float sy, float sz, float x, float y, float z)
        => Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    private static MeshBuilder Tree(uint trunk, uint leaves, uint leavesDark)
    {
        var b = new MeshBuilder();
        b.AddFrustum(0.16f, 0.11f, 1.2f, C(trunk), At(0, 0.6f, 0), 6);
        // The crown reaches down to about 0.99 and so hides the top of the trunk, which ends at
        // 1.2.
        b.AddIcoSphere(0.85f, C(leaves), Scaled(1, 0.9f, 1, 0, 1.75f, 0), 1);
        b.AddIcoSphere(0.55f, C(leavesDark), At(0.45f, 1.35f, 0.2f), 0);
        b.AddIcoSphere(0.5f, C(leavesDark), At(-0.4f, 1.45f, -0.25f), 0);
        return b;
    }

    private static MeshBuilder Pine(uint trunk, uint leaves, uint leavesDark, bool snow)
    {
        var b = new MeshBuilder();
        b.AddFrustum(0.14f, 0.1f, 0.7f, C(trunk), At(0, 0.35f, 0), 6);
        float[] radius = { 0.95f, 0.75f, 0.52f };
        for (int i = 0; i < 3; i++)
        {
            // Tiers are centred at 0.95, 1.55 and 2.15. Each is 1.0 high, so neighbours overlap by
            // 0.4 and no trunk shows between them.
            float y = 0.95f + i * 0.6f;
            b.AddCone(radius[i], 1.0f, C(i % 2 == 0 ? leaves : leavesDark), At(0, y, 0), 7);
            // The cap starts 0.075 above the tier's centre, where the tier has 0.425 of its base
            // radius. At 0.45 the cap lies just outside it, and it ends 0.025 above the tip.
            if (snow) b.AddCone(radius[i] * 0.45f, 0.45f, C(0xF6FAFF), At(0, y + 0.3f, 0), 7);
        }
        return b;
    }

    private static MeshBuilder Palm()
    {
        var b = new MeshBuilder();
        // a trunk of leaning rings
        for (int i = 0; i < 6; i++)
        {
            float y = 0.2f + i * 0.42f;
            // The offset grows with the square of i, from 0 to 0.3, so the trunk bends more
            // towards the top. The last value equals top.X, which keeps the crown over the trunk;
            // change both together.
            b.AddFrustum(0.15f - i * 0.01f, 0.13f - i * 0.01f, 0.4f, C(i % 2 == 0 ? 0xB98352u : 0xA06F43u), At(i * i * 0.012f, y, 0), 6);
        }
        var top = new Vector3(0.3f, 2.6f, 0);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            // The order matters: the shift puts the leaf's inner end on the axis, the tilt lowers
            // its tip by about 0.38, the turn spreads the six leaves 60 degrees apart, and the
            // last step lifts them to the crown. Turned before the shift, the leaves would spin
            // about their own middles.
            var leaf = Matrix4x4.CreateTranslation(0.55f, 0, 0) * Matrix4x4.CreateRotationZ(-0.35f)
                       * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(top);
            b.AddBox(new Vector3(1.1f, 0.05f, 0.28f), C(i % 2 == 0 ? 0x3FAE4Fu : 0x339A45u), leaf);
        }
        b.AddIcoSphere(0.14f, C(0x6B4A2B), At(top.X, top.Y - 0.1f, 0), 0);
        return b;
    }

    private static MeshBuilder Cactus()
    {
        var b = new MeshBuilder();
        var green = C(0x4FA860);
        b.AddCylinder(0.2f, 1.6f, green, At(0, 0.8f, 0), 8);
        b.AddIcoSphere(0.2f, green, At(0, 1.6f, 0), 0);
        // The quarter turn lays the upright cylinder along x before it is moved. This arm spans x
        // from 0.1 to 0.5: it starts inside the trunk of radius 0.2 and ends within the upright
        // part at 0.48.
        b.AddCylinder(0.12f, 0.4f, green, Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(0.3f, 0.7f, 0), 6);
        b.AddCylinder(0.11f, 0.5f, green, At(0.48f, 0.95f, 0), 6);
        b.AddCylinder(0.11f, 0.35f, green, Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(-0.28f, 1.0f, 0), 6);
        b.AddCylinder(0.1f, 0.4f, green, At(-0.42f, 1.2f, 0), 6);
        b.AddIcoSphere(0.08f, C(0xF27BA8), At(0, 1.8f, 0), 0);
        return b;
    }

    private static MeshBuilder Bush(uint main, uint dark, bool flowers)
    {
        var b = new MeshBuilder();
        b.AddIcoSphere(0.45f, C(main), Scaled(1, 0.8f, 1, 0, 0.3f, 0), 1);
        b.AddIcoSphere(0.32f, C(dark), At(0.42f, 0.22f, 0.1f), 0);
        b.AddIcoSphere(0.3f, C(dark), At(-0.4f, 0.2f, -0.08f), 0);
        if (flowers)
        {
            uint[] petals = { 0xFF6F91, 0xFFD23F, 0xFFFFFF, 0xC77DFF };
            for (int i = 0; i < 6; i++)
            {
                float a = MathF.Tau * i / 6;
                // Six flowers sit on an oval, alternately at heights 0.45 and 0.53. With four
                // colours the index wraps, so flowers 4 and 5 repeat the first two.
                b.AddIcoSphere(0.07f, C(petals[i % petals.Length]), At(MathF.Cos(a) * 0.36f, 0.45f + (i % 2) * 0.08f, MathF.Sin(a) * 0.3f), 0);
            }
        }
        return b;
    }

    private static MeshBuilder Rock(uint main, uint top)
    {
        var b = new MeshBuilder();
        // Scaling before turning keeps the stone's long axis at right angles to the others;
        // scaling after the turn would skew it. Its centre is lower than its half height of 0.35,
        // so it sits partly in the ground.
        b.AddIcoSphere(0.5f, C(main), Matrix4x4.CreateScale(1.2f, 0.7f, 0.9f) * Matrix4x4.CreateRotationY(0.4f) * At(0, 0.25f, 0), 0);
        b.AddIcoSphere(0.3f, C(top), Matrix4x4.CreateScale(1, 0.8f, 1) * At(0.45f, 0.15f, 0.2f), 0);
        return b;
    }

    private static MeshBuilder Fence(uint wood, uint dark)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            // a fence runs along the road, so its length lies on z
            float z = -1.2f + i * 0.8f;
            b.AddBox(new Vector3(0, 0.4f, z), new Vector3(0.1f, 0.8f, 0.1f), C(dark));
            b.AddBox(new Vector3(0, 0.83f, z), new Vector3(0.07f, 0.08f, 0.07f), C(wood));
        }
        // The rails reach from z = -1.25 to 1.25, exactly the outer sides of the end posts, which
        // are centred at ±1.2 and 0.1 thick.
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.05f, 0.09f, 2.5f), C(wood));
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.05f, 0.09f, 2.5f), C(wood));
        return b;
    }

    private static MeshBuilder Snowman()
    {
        var b = new MeshBuilder();
        var snow = C(0xF8FBFF);
        b.AddIcoSphere(0.42f, snow, At(0, 0.38f, 0), 1);
        b.AddIcoSphere(0.3f, snow, At(0, 0.95f, 0), 1);
        b.AddIcoSphere(0.2f, snow, At(0, 1.35f, 0), 1);
        // The turn points the cone's tip towards -z. The nose runs from z = -0.17 to -0.39, so its
        // base is buried in the head of radius 0.2.
        b.AddCone(0.05f, 0.22f, C(0xFF8A2B), Matrix4x4.CreateRotationX(-MathF.PI / 2) * At(0, 1.35f, -0.28f), 6);
        b.AddCylinder(0.16f, 0.22f, C(0x2B2F3A), At(0, 1.6f, 0), 8);
        b.AddCylinder(0.24f, 0.03f, C(0x2B2F3A), At(0, 1.5f, 0), 8);
        b.AddBox(new Vector3(0, 1.17f, 0), new Vector3(0.5f, 0.07f, 0.5f), C(0xE0463A));
        return b;
    }

    private static MeshBuilder Parasol()
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.04f, 1.8f, C(0xEDEDED), At(0, 0.9f, 0), 6);
        uint[] stripes = { 0xFF5A5F, 0xFFFFFF, 0x2EC4B6, 0xFFFFFF };
        // the canopy: one striped sector per stripe, seen from above and from below
        var apex = new Vector3(0, 1.98f, 0);
        const int sectors = 8;
        for (int i = 0; i < sectors; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / sectors);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / sectors);
            var p0 = new Vector3(c0 * 0.85f, 1.62f, s0 * 0.85f);
            var p1 = new Vector3(c1 * 0.85f, 1.62f, s1 * 0.85f);
            var col = C(stripes[i % stripes.Length]);
            // The sign decides which corner order faces up. For i = 0 the cross product has y of
            // about -0.51, so the upper triangle is apex, p1, p0. The second triangle takes the
            // opposite order to face down, in a darker tone.
            bool up = Vector3.Cross(p0 - apex, p1 - apex).Y > 0;
            b.AddTriangle(apex, up ? p0 : p1, up ? p1 : p0, col);
            b.AddTriangle(apex, up ? p1 : p0, up ? p0 : p1, col * 0.8f);
        }
        b.AddBox(new Vector3(0.7f, 0.08f, 0), new Vector3(0.5f, 0.06f, 1.0f), C(0x3D8BFD));
        return b;
    }

    private static MeshBuilder StreetLamp()
    {
        var b = new MeshBuilder();
        var metal = C(0x3F4652);
        b.AddCylinder(0.06f, 2.6f, metal, At(0, 1.3f, 0), 6);
        b.AddCylinder(0.14f, 0.1f, metal, At(0, 0.05f, 0), 8);
        // two arms: both sides of the road get the same turn, so the lamp must look right either way
        b.AddBox(new Vector3(0, 2.6f, 0), new Vector3(1.0f, 0.06f, 0.08f), metal);
        // The lamps hang with their tops at 2.57, the underside of the arm, one near each end.
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * 0.48f, 2.52f, 0), new Vector3(0.2f, 0.1f, 0.16f), C(0xFFF2B0));
        return b;
    }

    private static MeshBuilder HayStack()
    {
        var b = new MeshBuilder();
        b.AddFrustum(0.6f, 0.45f, 0.7f, C(0xE9C45A), At(0, 0.35f, 0), 9);
        // The cone's base lies at 0.695, just below the top of the stack at 0.7, and is a little
        // wider, so no gap opens between the two.
        b.AddCone(0.47f, 0.45f, C(0xD9B04A), At(0, 0.92f, 0), 9);
        return b;
    }

    private static MeshBuilder Pumpkin()
    {
        var b = new MeshBuilder();
        // The centre height equals the squashed radius, 0.3 × 0.8 = 0.24, so the pumpkin rests on
        // the ground; the smaller one follows the same rule with 0.16.
        b.AddIcoSphere(0.3f, C(0xF07F1E), Scaled(1.2f, 0.8f, 1.2f, 0, 0.24f, 0), 1);
        b.AddIcoSphere(0.2f, C(0xE26A12), Scaled(1.2f, 0.8f, 1.2f, 0.45f, 0.16f, 0.15f), 1);
        b.AddCylinder(0.04f, 0.14f, C(0x4F7A2B), At(0, 0.52f, 0), 5);
        return b;
    }

    // Buildings: sub-mesh 0 is the body (building colour), sub-mesh 1 the windows, roofs and doors.

    private static void TowerBody(MeshBuilder b)
    {
        // White vertices let the level's building colour through unchanged; the grey of the ledge
        // above gives a darker shade of the same colour.
        b.AddBox(new Vector3(0, 2.4f, 0), new Vector3(2.0f, 4.8f, 2.0f), Color.White);
        b.AddBox(new Vector3(0, 4.95f, 0), new Vector3(2.2f, 0.3f, 2.2f), new Color(0.85f, 0.85f, 0.85f));
    }

    private static void TowerDetails(MeshBuilder b)
    {
        var glass = C(0x6FB7E9);
        for (int floor = 0; floor < 5; floor++)
        {
            float y = 0.75f + floor * 0.9f;
            // Two crossed boxes make the windows of all four sides: each is 2.04 long on one axis
            // and so stands 0.02 out of the body on two opposite walls. The top row, at 4.35, ends
            // below the ledge.
            b.AddBox(new Vector3(0, y, 0), new Vector3(2.04f, 0.4f, 1.6f), glass);
            b.AddBox(new Vector3(0, y, 0), new Vector3(1.6f, 0.4f, 2.04f), glass);
        }
        b.AddBox(new Vector3(0.4f, 5.3f, 0.3f), new Vector3(0.6f, 0.4f, 0.6f), C(0x8E97A3));
    }

    private static void HouseBody(MeshBuilder b) => b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(2.0f, 1.8f, 1.8f), Color.White);

    private static void HouseDetails(MeshBuilder b)
    {
        var roof = C(0xC8463D);
        // a pitched roof from two slabs meeting over the ridge (the ridge runs along z)
        for (int side = -1; side <= 1; side += 2)
        {
            // Each slab slopes down and outwards. Its inner end passes the middle by about 0.03,
            // so the two cross at the ridge, and its outer end reaches x of about 1.13, past the
            // wall at 1.
            var m = Matrix4x4.CreateRotationZ(-side * 0.6f) * At(side * 0.55f, 2.2f, 0);
            b.AddBox(new Vector3(1.4f, 0.12f, 2.0f), roof, m);
        }
        // the gables close the roof at both ends
        var gable = new Color(0.92f, 0.92f, 0.92f);
        // The lower corners are the top corners of the walls. The peak at 2.56 lies within the
        // thickness of the slabs, so no slit shows under the ridge.
        Vector3 l = new(-1f, 1.8f, 0), top = new(0, 2.56f, 0), r = new(1f, 1.8f, 0);
        var front = new Vector3(0, 0, -0.9f);
        var back = new Vector3(0, 0, 0.9f);
        b.AddTriangle(l + front, top + front, r + front, gable);
        // The corner order is the reverse of the front's, so that this gable faces outwards to +z.
        b.AddTriangle(l + back, r + back, top + back, gable);
        var glass = C(0x8CCBF0);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 1.01f, 1.1f, -0.45f), new Vector3(0.04f, 0.45f, 0.45f), glass);
            b.AddBox(new Vector3(side * 1.01f, 1.1f, 0.45f), new Vector3(0.04f, 0.45f, 0.45f), glass);
        }
        b.AddBox(new Vector3(0.5f, 0.5f, -0.91f), new Vector3(0.45f, 1.0f, 0.04f), C(0x7A4B2E));
        b.AddBox(new Vector3(-0.5f, 1.1f, -0.91f), new Vector3(0.45f, 0.45f, 0.04f), glass);
        // The chimney starts at 2.1, below the roof's surface at that x, so its foot is hidden on
        // the slope.
        b.AddBox(new Vector3(0.5f, 2.4f, 0.5f), new Vector3(0.25f, 0.6f, 0.25f), C(0x8E5A4A));
    }

    private static void ShopBody(MeshBuilder b) => b.AddBox(new Vector3(0, 0.8f, 0), new Vector3(2.6f, 1.6f, 1.8f), Color.White);

    private static void ShopDetails(MeshBuilder b)
    {
        uint[] awning = { 0xE0463A, 0xFFFFFF };
        for (int i = 0; i < 6; i++)
        {
            // Six strips of 0.3 from -0.75 to 0.75 cover z from -0.9 to 0.9, the whole depth of
            // the shop.
            float z = -0.75f + i * 0.3f;
            for (int side = -1; side <= 1; side += 2)
            {
                // The tilt lowers the outer edge on both sides. The inner edge lies at x of about
                // 1.27, inside the wall at 1.3, so the awning joins it without a gap.
                var m = Matrix4x4.CreateRotationZ(side * -0.35f) * At(side * 1.5f, 1.3f, z);
                b.AddBox(new Vector3(0.5f, 0.04f, 0.3f), C(awning[i % 2]), m);
            }
        }
        var glass = C(0x9AD3F5);
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * 1.31f, 0.7f, 0), new Vector3(0.04f, 0.8f, 1.3f), glass);
        b.AddBox(new Vector3(0, 1.75f, 0), new Vector3(2.7f, 0.3f, 1.9f), C(0x3F4652));
        // The sign's back touches the front of the roof slab at z = -0.95, which leaves the whole
        // board standing clear of it.
        b.AddBox(new Vector3(0, 1.75f, -0.96f), new Vector3(1.6f, 0.22f, 0.02f), C(0xFFC83D));
    }
}

/*
 * Builds the hotel scene's objects from the sizes and colours in HotelSceneData: street and lobby,
 * clouds, the stretchable shaft, room templates, the roof with its buy button, the coins bag and
 * the panels. The public methods share no state and need no order among themselves; they mostly
 * fill a MeshBuilder, pass the mesh to Solid with a Flat or Glow material, then attach labels,
 * effects and tap targets. Building pieces are centred on x = 0, stand on y = 0 of their own space
 * and face the street at negative z, so a smaller z is nearer the street. Roof, RoomModels and
 * CoinsBag also fill the fields of the components they add, which then run the behaviour, as
 * HotelCeil does for a purchase.
 */
using System.Numerics;
using Stackway.Effects;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level.Looks;
using Tr = Stackway.UI.Languages.Localization;

namespace Stackway.Hotel;

/// <summary>
/// The hotel's looks, built in code like the level's props: a flat-shaded facade, rooms lit warm from
/// inside (unshaded, so they glow like windows at dusk), furniture, the roof, the bag and the panels.
/// </summary>
public static class HotelLooks
{
    /// <summary>
    /// Wraps a finished mesh in a new object with a renderer. It sets no position, so the piece
    /// appears at its parent's origin, or at the world's when parent is null, unless the caller
    /// moves it or built the offset into the mesh.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>
    /// Numerics matrices apply from left to right, so a product such as rotation * At(...) turns
    /// the piece around its own centre first and then moves it. Swapping the factors would swing
    /// the piece around the origin instead.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// Callers pass factors on both sides of 1, from 0.8 for a wall's foot to 1.15 for the rug, so
    /// a change to Darker has to keep handling values above 1.
    /// </summary>
    private static Color Shade(Color c, float k) => CharacterLooks.Darker(c, k);

    // ---- street and lobby -----------------------------------------------------------------------

    public static void Street(HotelSceneData d)
    {
        float w = d.Width, depth = d.Depth, s = d.m_RoomsSpacing;
        // The flat layers are stepped in height so that their top faces don't coincide and
        // flicker: the ground ends at y = 0, the pavement at 0.005 + 0.01 = 0.015 and the red
        // strip before the door at 0.012 + 0.01 = 0.022.
        var ground = new MeshBuilder()
            .AddBox(new Vector3(0, -0.05f, 10), new Vector3(80, 0.1f, 60), d.GroundColor)
            .AddBox(new Vector3(0, 0.005f, -depth / 2 - 0.7f), new Vector3(w + 2.4f, 0.02f, 1.4f), d.PavementColor)
            .AddBox(new Vector3(0, 0.012f, -depth / 2 - 0.45f), new Vector3(0.5f, 0.02f, 0.9f), Color.FromHex(0xC0463E))
            .ToMesh("HotelGround");
        Solid("Ground", ground, LooksMaterials.Flat);

        // the lobby: a wall with the door and two lit windows, an awning over the door
        float front = -depth / 2;
        // The wall's outer face lies exactly at z = front and reaches one room spacing high. The
        // pieces on it stand out by small steps: the door surround to front - 0.03, the foot band
        // to front - 0.07.
        var lobby = new MeshBuilder()
            .AddBox(new Vector3(0, s / 2, front + 0.03f), new Vector3(w, s, 0.06f), d.Facade)
            .AddBox(new Vector3(0, 0.04f, front - 0.02f), new Vector3(w + 0.04f, 0.08f, 0.1f), d.FacadeShade)
            .AddBox(new Vector3(0, 0.31f, front - 0.01f), new Vector3(0.46f, 0.58f, 0.04f), d.FacadeTrim)
            .AddBox(new Vector3(0, 0.02f, front - 0.12f), new Vector3(0.6f, 0.04f, 0.2f), d.FacadeTrim);
        // Five stripes, 0.14 wide with centres from -0.28 to 0.28, make an awning 0.7 wide that
        // begins and ends in red. The turn of -0.5 radians lowers the street edge by about 0.07,
        // so the awning slopes away from the wall.
        for (int i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? Color.FromHex(0xC0463E) : Color.White;
            lobby.AddBox(new Vector3(0.14f, 0.025f, 0.3f), stripe,
                Matrix4x4.CreateRotationX(-0.5f) * At(-0.28f + i * 0.14f, 0.66f, front - 0.14f));
        }
        lobby.AddBox(new Vector3(0, s - 0.07f, front - 0.01f), new Vector3(w, 0.14f, 0.08f), d.FacadeTrim);
        Solid("Lobby", lobby.ToMesh("HotelLobby"), LooksMaterials.Flat);
        // The lit panes are a mesh of their own because they need the Glow material while the wall
        // is Flat. The door pane's face is at front - 0.045, ahead of its surround at front -
        // 0.03; the window panes reach front - 0.02, ahead of the wall. Wallpapers[0] is read
        // here, so the scene data needs at least one wallpaper.
        var light = new MeshBuilder()
            .AddBox(new Vector3(0, 0.28f, front - 0.035f), new Vector3(0.36f, 0.5f, 0.02f), Color.FromHex(0xFFE7A8))
            .AddBox(new Vector3(-w * 0.31f, 0.42f, front - 0.01f), new Vector3(w * 0.22f, 0.36f, 0.02f), d.Wallpapers[0])
            .AddBox(new Vector3(w * 0.31f, 0.42f, front - 0.01f), new Vector3(w * 0.22f, 0.36f, 0.02f), d.Wallpapers[0])
            .ToMesh("HotelLobbyLight");
        Solid("LobbyLight", light, LooksMaterials.Glow);
        var frames = new MeshBuilder();
        // Each window gets a cross of two bars, centred on the same x = ±0.31 w as its pane. The
        // numbers repeat those of the panes above, so move or resize both together.
        foreach (float x in new[] { -w * 0.31f, w * 0.31f })
        {
            frames.AddBox(new Vector3(x, 0.42f, front - 0.03f), new Vector3(0.03f, 0.38f, 0.03f), d.FacadeTrim);
            frames.AddBox(new Vector3(x, 0.42f, front - 0.03f), new Vector3(w * 0.22f + 0.02f, 0.03f, 0.03f), d.FacadeTrim);
        }
        // The door's middle bar reaches front - 0.06, just ahead of the glowing door pane at front
        // - 0.045; any further back and the pane would cover it.
        frames.AddBox(new Vector3(0, 0.28f, front - 0.05f), new Vector3(0.02f, 0.5f, 0.02f), d.FacadeShade);
        Solid("LobbyFrames", frames.ToMesh("HotelLobbyFrames"), LooksMaterials.Flat);

        // a little green around the building
        var rng = new Random(11);
        // The tuple holds x, z and scale. The random source has a fixed seed and is used just for
        // the trees' turns, so they stand the same way on each run; adding or reordering trees
        // changes the turns of those that follow.
        foreach (var (x, z, k) in new[] { (-1.55f, 0.6f, 0.55f), (1.6f, 0.9f, 0.6f), (-2.6f, 2.5f, 0.7f), (2.7f, 2.2f, 0.75f), (0.4f, 5f, 0.9f) })
        {
            var tree = Solid("Tree", PropMeshes.Tree, LooksMaterials.Flat);
            tree.Transform.Position = new Vector3(x, 0, z);
            tree.Transform.LocalScale = new Vector3(k);
            tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6.28f);
        }
        foreach (var (x, z) in new[] { (-1.2f, -0.7f), (1.25f, -0.75f), (-0.45f, -0.55f), (0.45f, -0.55f) })
        {
            var bush = Solid("Bush", PropMeshes.Bush, LooksMaterials.Flat);
            bush.Transform.Position = new Vector3(x, 0, z);
            // The two bushes at x = ±0.45 flank the door and get the small scale 0.28, while those
            // at -1.2 and 1.25 get 0.45.
            bush.Transform.LocalScale = new Vector3(x is > -0.5f and < 0.5f ? 0.28f : 0.45f);
        }
    }

    /// <summary>Clouds far behind the hotel, on the camera rig: the sky looks the same at every floor.</summary>
    public static void Sky(Transform rig)
    {
        var white = Color.White;
        var shade = Color.FromHex(0xE8F4FF);
        var b = new MeshBuilder();
        // The tuple is x, y and scale; a cloud is three overlapping spheres whose radii and
        // offsets grow with the scale. For (3.4, 2.2, 0.8) the middle sphere has radius 0.44 and
        // the side ones sit at x = 2.92 and about 3.9. All of them go into one mesh, so the sky
        // costs a single object.
        foreach (var (x, y, k) in new[] { (-3.2f, 4.6f, 1f), (3.4f, 2.2f, 0.8f), (-2.9f, -0.4f, 0.7f), (3.1f, 6.2f, 1.1f), (0.6f, 7.4f, 0.9f) })
        {
            b.AddIcoSphere(0.55f * k, white, At(x, y, 0), 1)
                .AddIcoSphere(0.42f * k, shade, At(x - 0.6f * k, y - 0.12f * k, 0.1f), 1)
                .AddIcoSphere(0.46f * k, white, At(x + 0.62f * k, y - 0.08f * k, 0.05f), 1);
        }
        var go = Solid("Clouds", b.ToMesh("HotelClouds"), LooksMaterials.Flat, rig);
        // The offset is local to the rig, which is what keeps the clouds at the same distance
        // while the camera climbs.
        go.Transform.LocalPosition = new Vector3(0, 0, 14f);
    }

    /// <summary>The building's back and sides, one unit tall; the manager stretches it to the roof.</summary>
    public static Transform Shaft(HotelSceneData d)
    {
        float w = d.Width, depth = d.Depth;
        // The boxes span y = 0 to 1 with the foot at the origin, so a vertical scale of h gives a
        // shaft exactly h tall without lifting it off the ground. There is no front wall: that
        // side is left open for the lobby and the room frames.
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0, 0.5f, depth / 2 + 0.02f), new Vector3(w, 1, 0.04f), d.FacadeShade)
            .AddBox(new Vector3(-w / 2 + 0.06f, 0.5f, 0), new Vector3(0.12f, 1, depth), d.Facade)
            .AddBox(new Vector3(w / 2 - 0.06f, 0.5f, 0), new Vector3(0.12f, 1, depth), d.Facade)
            .ToMesh("HotelShaft");
        var go = Solid("Shaft", mesh, LooksMaterials.Flat);
        return go.Transform;
    }

    // ---- floors ---------------------------------------------------------------------------------

    /// <summary>The floor decorations, one per look; floor i uses look i mod count.</summary>
    public static Template[] RoomModels(HotelSceneData d, Canvas layer)
    {
        // The wallpapers set the number of looks, and none gives an empty array. Blankets are
        // counted separately and wrap around, so the two lists may differ in length.
        int looks = d.Wallpapers.Length;
        var templates = new Template[looks];
        for (int i = 0; i < looks; i++)
        {
            // The closure runs later, when the template builds a room. It must capture this copy,
            // because the loop variable is shared between the closures and would equal the number
            // of looks by then.
            int look = i;
            // Declared inside the loop so that each template has its own cache. The meshes are
            // built on the first room of a look and shared by its later rooms, so a change to one
            // shared mesh, or to the scene data after that first build, affects or misses them all
            // alike.
            Mesh? frame = null, inside = null, furniture = null;
            templates[i] = new Template("Room" + i, () =>
            {
                frame ??= RoomFrame(d);
                inside ??= RoomInside(d, look);
                furniture ??= Furniture(d, look);
                var go = new GameObject("RoomDecor" + look);
                Solid("Frame", frame, LooksMaterials.Flat, go.Transform);
                Solid("Inside", inside, LooksMaterials.Glow, go.Transform);
                Solid("Furniture", furniture, LooksMaterials.Flat, go.Transform);
                var info = go.AddComponent<RoomInformator>();
                var plate = new GameObject("NumberPlate", go.Transform);
                // Sits over the plate that RoomFrame builds at the same x and y; the plate's face
                // is at front - 0.035 and the text at front - 0.06. Move one and the other has to
                // follow. No text is given here, so whoever uses the RoomInformator has to supply
                // the number.
                info.m_RoomNumbText = WorldLabel.Add(plate, layer, new Vector3(-d.Width / 2 + 0.3f, d.m_RoomsSpacing - 0.075f, -d.Depth / 2 - 0.06f),
                    d.FloorNumberSize, Color.White);
                info.m_RoomNumbText.Box = new Vector2(160, 70);
                var sparkle = EffectTemplates.BuildCoinSparkle("RoomClear");
                sparkle.Transform.SetParent(go.Transform, false);
                sparkle.Transform.LocalPosition = new Vector3(0, 0.3f, -0.1f);
                var sys = sparkle.GetComponentInChildren<Engine.Rendering.Particles.ParticleSystem>();
                if (sys != null)
                {
                    sys.ShapeScale = new Vector3(1.4f, 0.4f, 0.2f);
                    // Replaces the sparkle's own bursts with a single one of 28 particles at time
                    // 0. MaxParticles is set to the same number so that the cap doesn't cut the
                    // burst short; change the two together.
                    sys.Bursts.Clear();
                    sys.Bursts.Add(new Engine.Rendering.Particles.ParticleBurst(0, 28));
                    sys.MaxParticles = 28;
                }
                info.m_ClearParticles = sparkle.GetComponent<ParticleEffect>();
                return go;
            });
        }
        return templates;
    }

    /// <summary>
    /// Builds the floor slab, the lintel and two posts around an open front. The posts are 0.14
    /// wide, which leaves an opening of Width - 0.28, the same width RoomInside and Furniture work
    /// with: a width of 2 gives 1.72.
    /// </summary>
    private static Mesh RoomFrame(HotelSceneData d)
    {
        float w = d.Width, depth = d.Depth, s = d.m_RoomsSpacing, front = -depth / 2;
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0.03f, 0), new Vector3(w, 0.06f, depth), d.FacadeTrim)
            .AddBox(new Vector3(0, 0.03f, front - 0.02f), new Vector3(w + 0.04f, 0.08f, 0.06f), d.FacadeTrim)
            .AddBox(new Vector3(0, s - 0.07f, front + 0.01f), new Vector3(w, 0.14f, 0.06f), d.Facade)
            .AddBox(new Vector3(-w / 2 + 0.07f, s / 2, front + 0.01f), new Vector3(0.14f, s, 0.06f), d.Facade)
            .AddBox(new Vector3(w / 2 - 0.07f, s / 2, front + 0.01f), new Vector3(0.14f, s, 0.06f), d.Facade)
            // the number plate on the lintel, and a flower box under the opening
            .AddBox(new Vector3(-w / 2 + 0.3f, s - 0.075f, front - 0.025f), new Vector3(0.24f, 0.1f, 0.02f), d.Sign)
            .AddBox(new Vector3(w / 2 - 0.36f, 0.1f, front - 0.05f), new Vector3(0.34f, 0.08f, 0.08f), Color.FromHex(0x9C6B3F));
        // Three plants stand in the flower box, centred on the box's own x of w / 2 - 0.36: a pink
        // one in the middle and a green one on either side.
        foreach (float x in new[] { -0.1f, 0, 0.1f })
            b.AddIcoSphere(0.05f, x == 0 ? Color.FromHex(0xFF6FB5) : Color.FromHex(0x5BE37D), At(w / 2 - 0.36f + x, 0.16f, front - 0.05f), 0);
        return b.ToMesh("HotelRoomFrame");
    }

    /// <summary>
    /// The Glow material is unshaded, so light can't tell the walls apart. The mesh fakes it with
    /// colour: the back wall has the full wallpaper colour, the ceiling 0.93 of it and the side
    /// walls 0.86, which keeps the corners visible.
    /// </summary>
    private static Mesh RoomInside(HotelSceneData d, int look)
    {
        float w = d.Width - 0.28f, depth = d.Depth, s = d.m_RoomsSpacing;
        var paper = d.Wallpapers[look % d.Wallpapers.Length];
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, s / 2, depth / 2 - 0.03f), new Vector3(w, s - 0.06f, 0.02f), paper)
            .AddBox(new Vector3(-w / 2, s / 2, 0), new Vector3(0.02f, s - 0.06f, depth - 0.04f), Shade(paper, 0.86f))
            .AddBox(new Vector3(w / 2, s / 2, 0), new Vector3(0.02f, s - 0.06f, depth - 0.04f), Shade(paper, 0.86f))
            .AddBox(new Vector3(0, s - 0.02f, 0), new Vector3(w, 0.02f, depth), Shade(paper, 0.93f))
            // a band along the wall's foot, and the lamp under the ceiling
            .AddBox(new Vector3(0, 0.1f, depth / 2 - 0.045f), new Vector3(w, 0.06f, 0.01f), Shade(paper, 0.8f))
            .AddCylinder(0.07f, 0.025f, d.LampLight, At(0, s - 0.05f, 0.05f), 10);
        // a window onto the sky at the back
        float wx = look % 2 == 0 ? 0.15f : -0.15f;
        // Lies on the back wall, its face 0.01 in front of the paper. It is shifted to the right
        // for even looks and to the left for odd ones, away from the bed that Furniture puts on
        // the other side.
        b.AddBox(new Vector3(wx, s * 0.55f, depth / 2 - 0.045f), new Vector3(0.34f, 0.26f, 0.01f), Color.FromHex(0xBFE9FF));
        return b.ToMesh("HotelRoomInside" + look);
    }

    /// <summary>
    /// Lays out one room's furniture, mirrored by the look: side is -1 for even looks, with the bed
    /// on the left, and 1 for odd ones. Multiplying x offsets by side mirrors them, so a new piece
    /// should do the same. The floor value 0.06 is the top of RoomFrame's slab, and an empty
    /// Blankets list would fail at the modulo.
    /// </summary>
    private static Mesh Furniture(HotelSceneData d, int look)
    {
        float w = d.Width - 0.28f, depth = d.Depth, s = d.m_RoomsSpacing, back = depth / 2 - 0.05f;
        var wood = Color.FromHex(0x9C6B3F);
        var blanket = d.Blankets[look % d.Blankets.Length];
        float side = look % 2 == 0 ? -1 : 1;
        float floor = 0.06f;
        var b = new MeshBuilder();
        // the bed against the back wall
        float bx = side * (w / 2 - 0.34f);
        // Plus side points to the outer wall, minus side to the room's middle. The blanket is
        // moved 0.07 inwards, which leaves the pillow at +0.2 uncovered, and the headboard closes
        // the outer end at +0.29. With an inner width of 1.72 and an even look, the bed's centre
        // is at x = -0.52.
        b.AddBox(new Vector3(bx, floor + 0.05f, back - 0.18f), new Vector3(0.56f, 0.08f, 0.34f), wood)
            .AddBox(new Vector3(bx, floor + 0.11f, back - 0.18f), new Vector3(0.54f, 0.05f, 0.32f), Color.White)
            .AddBox(new Vector3(bx - side * 0.07f, floor + 0.14f, back - 0.18f), new Vector3(0.4f, 0.03f, 0.33f), blanket)
            .AddBox(new Vector3(bx + side * 0.2f, floor + 0.16f, back - 0.18f), new Vector3(0.1f, 0.05f, 0.22f), Color.FromHex(0xF4F4F8))
            .AddBox(new Vector3(bx + side * 0.29f, floor + 0.15f, back - 0.18f), new Vector3(0.03f, 0.26f, 0.36f), Shade(wood, 0.85f));
        // the bedside table and its lamp
        float tx = bx - side * 0.42f;
        // The table is 0.42 inwards from the bed's centre, which leaves 0.42 - 0.28 - 0.07 = 0.07
        // between the two. The lamp's stem is centred 0.05 above the tabletop, half its height, so
        // it stands right on it.
        b.AddBox(new Vector3(tx, floor + 0.06f, back - 0.08f), new Vector3(0.14f, 0.12f, 0.12f), Shade(wood, 1.1f))
            .AddCylinder(0.01f, 0.1f, Color.FromHex(0x5B6470), At(tx, floor + 0.17f, back - 0.08f), 6);
        // a picture over the bed
        b.AddBox(new Vector3(bx, s * 0.6f, back + 0.01f), new Vector3(0.3f, 0.2f, 0.015f), Color.FromHex(0x6B4A2B))
            .AddBox(new Vector3(bx, s * 0.6f, back), new Vector3(0.24f, 0.14f, 0.015f), d.Blankets[(look + 1) % d.Blankets.Length]);
        // a plant in the far corner, a rug in the middle
        float px = -side * (w / 2 - 0.12f);
        // The pot uses -side and so lands in the corner opposite the bed. The rug takes the
        // blanket's colour at 1.15, which ties it to the bed without matching it exactly.
        b.AddFrustum(0.06f, 0.08f, 0.1f, Color.FromHex(0xD9773A), At(px, floor + 0.05f, back - 0.06f), 8)
            .AddIcoSphere(0.1f, Color.FromHex(0x3FAF4A), At(px, floor + 0.19f, back - 0.06f), 0)
            .AddIcoSphere(0.07f, Color.FromHex(0x5BE37D), At(px + 0.03f, floor + 0.27f, back - 0.08f), 0)
            .AddBox(new Vector3(0, floor + 0.006f, -0.05f), new Vector3(0.9f, 0.008f, 0.4f), Shade(blanket, 1.15f));
        // Looks count from 0, so the first two go without the armchair. It stands on the far side
        // of the middle from the bed, between the bed and the plant.
        if (look >= 2)
        {
            // the bigger rooms have an armchair too
            float ax = -side * 0.25f;
            b.AddBox(new Vector3(ax, floor + 0.05f, back - 0.1f), new Vector3(0.2f, 0.1f, 0.18f), Color.FromHex(0x8E5CD9))
                .AddBox(new Vector3(ax, floor + 0.14f, back - 0.02f), new Vector3(0.2f, 0.16f, 0.04f), Color.FromHex(0x7A4BC0));
        }
        var mesh = b.ToMesh("HotelFurniture" + look);
        return mesh;
    }

    // ---- the roof -------------------------------------------------------------------------------

    /// <summary>How far the sign stands above its first height: clear of the "New room" caption in front of it.</summary>
    private const float SignLift = 0.14f;

    /// <summary>
    /// Builds the roof around its own origin at the foot of the slab and returns the HotelCeil with
    /// its buttons, label, tap area and confetti connected. Store and Progress are left for the
    /// scene to hand over; while Store is null, the price is that of zero rooms and a tap buys
    /// nothing.
    /// </summary>
    public static HotelCeil Roof(HotelSceneData d, Canvas layer)
    {
        float w = d.Width, depth = d.Depth;
        var go = new GameObject("HotelCeil");
        // The posts grow by SignLift but their centres rise by half of it, so the feet stay at y =
        // 0.1 while the tops follow the sign. With 0.14 they end at 0.84, and the board's lower
        // edge is at 0.78, so post and board still overlap.
        var roof = new MeshBuilder()
            .AddBox(new Vector3(0, 0.05f, 0), new Vector3(w + 0.16f, 0.1f, depth + 0.16f), d.RoofEdge)
            .AddBox(new Vector3(0, 0.11f, 0), new Vector3(w + 0.04f, 0.04f, depth + 0.04f), d.Roof)
            .AddBox(new Vector3(0, 0.16f, -depth / 2 - 0.04f), new Vector3(w + 0.16f, 0.08f, 0.06f), d.Roof)
            // the sign on its posts at the back
            .AddBox(new Vector3(-0.55f, 0.4f + SignLift / 2, depth / 2 - 0.12f), new Vector3(0.05f, 0.6f + SignLift, 0.05f), Color.FromHex(0x5B6470))
            .AddBox(new Vector3(0.55f, 0.4f + SignLift / 2, depth / 2 - 0.12f), new Vector3(0.05f, 0.6f + SignLift, 0.05f), Color.FromHex(0x5B6470))
            .AddBox(new Vector3(0, 0.82f + SignLift, depth / 2 - 0.12f), new Vector3(1.5f, 0.36f, 0.06f), d.Sign)
            // the water tank, for the skyline
            .AddCylinder(0.16f, 0.3f, Color.FromHex(0x7D8597), At(w / 2 - 0.35f, 0.28f, 0.15f), 10)
            .AddCone(0.18f, 0.1f, Color.FromHex(0x5B6470), At(w / 2 - 0.35f, 0.48f, 0.15f), 10)
            .ToMesh("HotelRoof");
        Solid("Roof", roof, LooksMaterials.Flat, go.Transform);
        var bulbs = new MeshBuilder();
        // Twelve bulbs have eleven gaps between them, hence 1.4 / 11: the row runs from x = -0.7
        // to 0.7. The two rows lie 0.16 above and below the sign's centre, inside its half height
        // of 0.18.
        for (int i = 0; i < 12; i++)
        {
            float x = -0.7f + i * (1.4f / 11);
            bulbs.AddIcoSphere(0.022f, d.SignText, At(x, 0.98f + SignLift, depth / 2 - 0.16f), 0);
            bulbs.AddIcoSphere(0.022f, d.SignText, At(x, 0.66f + SignLift, depth / 2 - 0.16f), 0);
        }
        Solid("SignBulbs", bulbs.ToMesh("HotelSignBulbs"), LooksMaterials.Glow, go.Transform);
        var sign = new GameObject("Sign", go.Transform);
        // The title is translated once, when the roof is built. It stands 0.02 in front of the
        // board's face.
        WorldLabel.Add(sign, layer, new Vector3(0, 0.82f + SignLift, depth / 2 - 0.17f), d.SignSize, d.SignText, Tr.Translate("HOTEL_TITLE_ID")).Box = new Vector2(460, 110);

        var ceil = go.AddComponent<HotelCeil>();
        // These replace HotelCeil's own defaults. Its Start hooks the tap area and works out the
        // price, so the fields set from here on have to be filled by the time it runs.
        ceil.m_startingPrice = d.StartingPrice;
        ceil.m_PriceMultiplicator = d.PriceMultiplicator;
        var button = new Vector3(0, 0.33f, -depth / 2 + 0.05f);
        // Both pills stand at the same spot, and UpdateBuyButton shows one and hides the other:
        // green when the coins cover the price, grey when they don't. The button seems to change
        // colour, so the two must keep the same position and shape.
        ceil.m_ValidButton = BuyButton("ValidButton", go.Transform, button, d.BuyGreen);
        ceil.m_UnvalidButton = BuyButton("UnvalidButton", go.Transform, button, d.BuyGrey);
        var stand = new MeshBuilder()
            .AddBox(new Vector3(0, 0.16f, 0.06f), new Vector3(0.06f, 0.2f, 0.04f), Color.FromHex(0x5B6470))
            .ToMesh("HotelBuyStand");
        Solid("Stand", stand, LooksMaterials.Flat, go.Transform).Transform.LocalPosition = new Vector3(0, 0, button.Z);
        var price = new GameObject("Price", go.Transform);
        // Shifted 0.05 to the right to make room for the plus that BuyButton draws at the pill's
        // left end.
        ceil.m_TextPrice = WorldLabel.Add(price, layer, button + new Vector3(0.05f, 0, -0.1f), d.PriceSize, Color.White);
        ceil.m_TextPrice.Box = new Vector2(320, 90);
        var caption = new GameObject("Caption", go.Transform);
        WorldLabel.Add(caption, layer, button + new Vector3(0, 0.23f, -0.1f), d.PanelCaptionSize + 6, Color.White, Tr.Translate("HOTEL_NEW_ROOM_ID")).Box = new Vector2(420, 60);
        // The tap target is on the roof's root rather than on a pill, because the pills are
        // switched on and off. Its centre is therefore moved to the button, and HotelCeil enables
        // it when the room is affordable.
        ceil.m_BoxCollider = go.AddComponent<HotelTapTarget>();
        ceil.m_BoxCollider.Center = button;
        ceil.m_BoxCollider.Radius = 0.3f;
        // Needs no position here: BuyNewRoom moves the confetti to 0.5 above the roof's origin
        // just before playing it.
        var confetti = EffectTemplates.BuildConfetti("BuyConfetti");
        confetti.Transform.SetParent(go.Transform, false);
        ceil.m_Particles = confetti.GetComponent<ParticleEffect>();
        return ceil;
    }

    /// <summary>A pill standing face-on to the street, with a plus on its left end.</summary>
    private static GameObject BuyButton(string name, Transform parent, Vector3 at, Color fill)
    {
        // A darker, slightly larger pill sits 0.015 lower and further back, and shows as a rim
        // around the bright one. The quarter turn around z lays the upright capsules flat. The
        // plus is two crossed bars whose faces reach z = -0.13, just beyond the bright pill's face
        // at -0.125.
        var b = new MeshBuilder()
            .AddCapsule(0.125f, 0.8f, CharacterLooks.Darker(fill, 0.72f), Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(0, -0.015f, 0.02f), 12)
            .AddCapsule(0.115f, 0.76f, fill, Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(0, 0, -0.01f), 12)
            .AddBox(new Vector3(-0.27f, 0, -0.12f), new Vector3(0.12f, 0.035f, 0.02f), Color.White)
            .AddBox(new Vector3(-0.27f, 0, -0.12f), new Vector3(0.035f, 0.12f, 0.02f), Color.White);
        var go = Solid(name, b.ToMesh("HotelBuy" + name), LooksMaterials.Flat, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    // ---- on the camera rig ----------------------------------------------------------------------

    public static CoinsBag CoinsBag(HotelSceneData d, Transform rig)
    {
        // The bag's measures are written for a BagSize of 0.34, and k scales them: 0.51 gives 1.5
        // and a sack radius of 0.225. Multiply any new length by k, or it will drift out of place
        // at other sizes; the burst's count and speed are not scaled.
        float k = d.BagSize / 0.34f;
        var go = new GameObject("CoinsBag", rig);
        go.Transform.LocalPosition = d.BagLocal;
        var body = new GameObject("Body", go.Transform);
        // The squash comes before the move in the matrix product, so it flattens the sphere around
        // its own centre and leaves the height of 0.14 k untouched.
        var sack = new MeshBuilder()
            .AddIcoSphere(0.15f * k, d.Bag, Matrix4x4.CreateScale(1.05f, 0.92f, 0.9f) * At(0, 0.14f * k, 0), 1)
            .AddFrustum(0.075f * k, 0.1f * k, 0.07f * k, d.Bag, At(0, 0.29f * k, 0), 8)
            .AddCylinder(0.08f * k, 0.03f * k, d.BagTie, At(0, 0.27f * k, 0), 8)
            .AddBox(new Vector3(0.06f * k, 0.02f * k, 0.015f * k), d.BagTie, Matrix4x4.CreateRotationZ(-0.6f) * At(0.07f * k, 0.25f * k, -0.07f * k))
            .ToMesh("HotelBag");
        Solid("Sack", sack, LooksMaterials.Flat, body.Transform);
        var emblem = Solid("Emblem", PropMeshes.Coin, LooksMaterials.Flat, body.Transform);
        // The sack's depth radius is 0.15 * 0.9 = 0.135, so this puts the coin right on its front
        // surface. Change the sack's squash and this offset has to change too.
        emblem.Transform.LocalPosition = new Vector3(0, 0.13f * k, -0.135f * k);
        emblem.Transform.LocalScale = new Vector3(0.75f * k);

        // The coins and glints have their own parent inside the body: they move with the sack, yet
        // the CoinsBag component can treat them apart from it through m_Content.
        var content = new GameObject("Content", body.Transform);
        foreach (var (x, y, z, tilt) in new[] { (0f, 0.37f, 0f, 0f), (-0.06f, 0.34f, -0.01f, 0.5f), (0.06f, 0.345f, 0.01f, -0.45f), (0.02f, 0.41f, -0.02f, 0.2f) })
        {
            var c = Solid("Coin", PropMeshes.Coin, LooksMaterials.Flat, content.Transform);
            c.Transform.LocalPosition = new Vector3(x * k, y * k, z * k);
            c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
            c.Transform.LocalScale = new Vector3(0.8f * k);
        }
        var glow = new MeshBuilder().AddIcoSphere(0.018f * k, Color.FromHex(0xFFF3B0), At(-0.09f * k, 0.45f * k, -0.05f * k), 0)
            .AddIcoSphere(0.014f * k, Color.FromHex(0xFFF3B0), At(0.1f * k, 0.42f * k, -0.05f * k), 0)
            .ToMesh("HotelBagGlints");
        Solid("Glints", glow, LooksMaterials.Glow, content.Transform);

        var bag = go.AddComponent<CoinsBag>();
        bag.m_Content = content;
        bag.m_Body = body.Transform;
        // The tap area is on the root, so moving or scaling the body doesn't change it. It covers
        // heights from -0.02 k to 0.42 k, the sack and the coins on top.
        bag.m_Tap = go.AddComponent<HotelTapTarget>();
        bag.m_Tap.Center = new Vector3(0, 0.2f * k, 0);
        bag.m_Tap.Radius = 0.22f * k;
        var coins = EffectTemplates.BuildCoinSparkle("BagCoins");
        coins.Transform.SetParent(go.Transform, false);
        coins.Transform.LocalPosition = new Vector3(0, 0.35f * k, 0);
        var sys = coins.GetComponentInChildren<Engine.Rendering.Particles.ParticleSystem>();
        if (sys != null)
        {
            // One burst of 40 replaces the sparkle's own bursts, with the particle cap raised or
            // lowered to match, since a smaller cap would drop part of it.
            sys.Bursts.Clear();
            sys.Bursts.Add(new Engine.Rendering.Particles.ParticleBurst(0, 40));
            sys.MaxParticles = 40;
            sys.StartSpeed = new Engine.Rendering.Particles.ParticleRange(1.2f, 2.4f);
        }
        bag.m_CoinsParticlesClaim = coins.GetComponent<ParticleEffect>();
        return bag;
    }

    /// <summary>A board on a post with a caption over its value; returns the value's label.</summary>
    public static WorldLabel Panel(string name, HotelSceneData d, Transform rig, Vector3 local, string captionKey, Canvas layer)
        => Panel(name, d, rig, local, captionKey, layer, out _);

    /// <summary>
    /// The board's centre is the panel's origin, and the post hangs 0.6 down from its lower edge.
    /// This overload also hands out the caption's object, so a caller can reach it apart from the
    /// value.
    /// </summary>
    public static WorldLabel Panel(string name, HotelSceneData d, Transform rig, Vector3 local, string captionKey, Canvas layer,
        out GameObject caption)
    {
        var go = new GameObject(name, rig);
        go.Transform.LocalPosition = local;
        var size = d.PanelSize;
        // The white box is 0.02 larger than the board and lies behind it, which leaves a border of
        // 0.01 on each side. The board's face is at z = -0.0075 and the labels are at -0.01, just
        // in front.
        var board = new MeshBuilder()
            .AddBox(new Vector3(0, -size.Y / 2 - 0.3f, 0.02f), new Vector3(0.025f, 0.6f, 0.02f), Color.FromHex(0x5B6470))
            .AddBox(new Vector3(0, 0, 0.008f), new Vector3(size.X + 0.02f, size.Y + 0.02f, 0.015f), Color.White)
            .AddBox(Vector3.Zero, new Vector3(size.X, size.Y, 0.015f), d.PanelBoard)
            .ToMesh("HotelPanel");
        Solid("Board", board, LooksMaterials.Flat, go.Transform);
        caption = new GameObject("Caption", go.Transform);
        WorldLabel.Add(caption, layer, new Vector3(0, size.Y * 0.25f, -0.01f), d.PanelCaptionSize, d.SignText, Tr.Translate(captionKey)).Box = new Vector2(300, 50);
        // The value is added without text, so the caller fills it through the returned label. It
        // sits on the panel's root, below the centre, while the caption has an object of its own
        // above it.
        var value = WorldLabel.Add(go, layer, new Vector3(0, -size.Y * 0.14f, -0.01f), d.PanelTextSize, d.PanelText);
        value.Box = new Vector2(300, 80);
        return value;
    }
}

/*
 * Drops characters onto a test road with a headless host, turns them into ragdolls and checks that
 * their bodies end up on the slab, whole and still. The constructor creates the host and the
 * level's character prefabs, which the tests instantiate above a slab from RoadSegment. One test
 * throws a single running figure by hand through EnableRagdoll and impulses; the other sends a
 * stack of Tower.HeapSize figures through Tower.KnockOff. Both step a fixed 300 frames before
 * judging the result, reading the bones' rigidbodies through Bodies.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Level.Looks;
using Xunit.Abstractions;

namespace Stackway.Tests.Game.Character;

public sealed class RagdollTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, and field initialisers run
    /// before the constructor body, so the game instance is entered before the host and prefabs are
    /// made.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host;
    private readonly LevelAssets _a;
    private readonly ITestOutputHelper _out;

    public RagdollTests(ITestOutputHelper output)
    {
        _out = output;
        _host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        _a = LevelTemplates.Create();
    }

    /// <summary>
    /// The flag is static and would outlive the test, so it is put back here.
    /// </summary>
    public void Dispose() => Runtime.RethrowExceptions = false;

    /// <summary>A road slab like the level's: a closed mesh collider with its top at y = 0.</summary>
    internal static GameObject RoadSegment(Vector3 at, float width = 3.1f, float length = 4f)
    {
        var go = new GameObject("RoadSegment");
        go.Transform.Position = at;
        var b = new MeshBuilder();
        // Centred at -0.05 and 0.1 thick, the slab has its top at exactly 0.
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(width, 0.1f, length), Color.White);
        // the level's segments collide through a deep block under the slab, as here
        go.AddComponent<MeshRenderer>().Mesh = b.ToMesh("test road");
        var block = new GameObject("Block", go.Transform).AddComponent<BoxCollider>();
        // Centre -0.5 with height 1 puts the block from -1 to 0: its top is flush with the slab,
        // and a fast body has a full unit of depth to be stopped in.
        block.center = new Vector3(0, -0.5f, 0);
        block.size = new Vector3(width, 1f, length);
        return go;
    }

    /// <summary>
    /// The query is lazy and looks the rigidbodies up again on each enumeration, so positions to be
    /// compared later must be copied out first.
    /// </summary>
    private static IEnumerable<Rigidbody> Bodies(Ball b) => b.me.GetComponent<CharacterRig>().Bones.Select(t => t.GameObject.GetComponent<Rigidbody>());

    [Theory]
    [InlineData(0, 0.6f, 0f, 0f)]       // dropped flat
    [InlineData(5, 1.5f, 3f, 45f)]      // thrown sideways, turned
    [InlineData(-1, 1.0f, -2f, 90f)]    // the big one
    [InlineData(11, 0.4f, 0f, 180f)]    // knocked from low, tumbling
    [InlineData(7, 8f, 1f, 30f)]        // off the top of a tall tower
    public void A_knocked_off_character_comes_to_rest_on_the_road(int skin, float height, float push, float turn)
    {
        RoadSegment(Vector3.Zero);
        // A negative skin picks the first special character, whatever the number; others index the
        // ordinary prefabs.
        var t = skin < 0 ? _a.specialBallPrefabs[0] : _a.ballPrefabs[skin];
        var go = t.Instantiate(new Vector3(0.2f, height, 0.3f), MathX.Euler(0, turn, 0));
        var ball = go.GetComponent<Ball>();
        _host.RunFrames(2);
        // The figure runs for ten frames first, so the ragdoll takes over from a moving pose, not
        // from the pose it was built in.
        ball.EnableAnimators();
        ball.m_Animator.SetTrigger("run");
        _host.RunFrames(10);
        ball.EnableRagdoll();
        // A push of 3 gives an impulse of (9, 3, 1.5); with a push of 0 the figure still gets the
        // upward and forward parts.
        ball.pelvis.AddImpulse(new Vector3(push, 1f, 0.5f) * 3f);
        ball.pelvis.AddTorque(new Vector3(0, 0, push * 0.02f), ForceMode.Impulse);

        // Starts at the largest float, so a run in which no body was ever counted fails the range
        // check below.
        float lowest = float.MaxValue;
        for (int f = 0; f < 300; f++)
        {
            _host.Frame();
            foreach (var rb in Bodies(ball))
            {
                var p = rb.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.Name} at {p} in frame {f}");
                // Counts heights only above the slab, whose half sizes are 1.55 and 2; a limb
                // hanging past the edge may be lower without having gone through the road.
                if (MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 2f) lowest = MathF.Min(lowest, p.Y);
            }
        }
        var pelvis = ball.pelvis;
        _out.WriteLine($"pelvis at {pelvis.position}, lowest {lowest}, speed {pelvis.velocity.Length()}");
        foreach (var rb in Bodies(ball)) _out.WriteLine($"  {rb.Name} {rb.position} v {rb.velocity.Length():0.000}");
        // on the road, not through it (a limb landing hard may settle a few centimetres into the slab), all together and still
        Assert.InRange(lowest, -0.06f, 1f);
        Assert.All(Bodies(ball), rb => Assert.True(rb.velocity.Length() < BodyRest.StillSpeed, $"{rb.Name} still moves at {rb.velocity.Length()}"));
        // a figure twice as tall reaches twice as far
        float size = ball.me.Transform.LocalScale.Y;
        // For a figure of scale 2 the limit is 0.6 from the pelvis; a body further away means a
        // joint has let go.
        Assert.All(Bodies(ball), rb => Assert.True(Vector3.Distance(rb.position, pelvis.position) < 0.3f * size, $"{rb.Name} came apart"));
        Assert.InRange(pelvis.position.Y, 0f, 0.15f);
        // at rest it leaves the simulation where it lies, still a ragdoll
        Assert.True(ball.me.GetComponent<BodyRest>().Frozen);
        Assert.True(ball.IsRagdoll);
        // ToArray takes the positions now; the bare query would be read after the extra frames and
        // compare them with themselves.
        var lying = Bodies(ball).Select(rb => rb.Transform.Position).ToArray();
        _host.RunFrames(30);
        Assert.Equal(lying, Bodies(ball).Select(rb => rb.Transform.Position).ToArray());
    }

    [Fact]
    public void A_heap_knocked_off_at_once_piles_on_the_road_and_comes_to_rest()
    {
        RoadSegment(Vector3.Zero, length: 8f);
        var heap = new List<Ball>();
        for (int i = 0; i < Tower.HeapSize; i++)
        {
            // Figures stand 0.34 apart with every second one 0.1 to the side, so the column
            // topples into a pile; skins start over after SkinCount.
            var ball = _a.ballPrefabs[i % LevelTemplates.SkinCount].Instantiate(new Vector3((i % 2) * 0.1f, 0.34f * i, 0), Quaternion.Identity).GetComponent<Ball>();
            heap.Add(ball);
        }
        _host.RunFrames(2);
        foreach (var b in heap) Tower.KnockOff(b, null, heap: true);
        _host.RunFrames(300);

        foreach (var ball in heap)
        {
            var rig = ball.me.GetComponent<CharacterRig>();
            // Pelvis, spine and head must be on the core layer and the other bones on the limb
            // layer.
            Assert.All(rig.Bones, bone => Assert.Equal(bone == rig.pelvis || bone == rig.spine || bone == rig.head ? Tower.CoreLayer : Tower.LimbLayer, bone.GameObject.Layer));
            // forearms and shins ride on their upper bones
            Assert.All(new[] { rig.lowerArmL, rig.lowerArmR, rig.lowerLegL, rig.lowerLegR }, t => Assert.True(t.GameObject.GetComponent<Rigidbody>().isKinematic));
            Assert.True(ball.IsRagdoll);
            var pelvis = ball.pelvis.position;
            // on the road, not through it, and in one piece
            Assert.All(Bodies(ball), rb => Assert.InRange(rb.position.Y, -0.06f, 1.5f));
            Assert.All(Bodies(ball), rb => Assert.True(Vector3.Distance(rb.position, pelvis) < 0.3f * ball.me.Transform.LocalScale.Y, $"{rb.Name} came apart"));
            Assert.True(ball.me.GetComponent<BodyRest>().Frozen);
        }
    }
}

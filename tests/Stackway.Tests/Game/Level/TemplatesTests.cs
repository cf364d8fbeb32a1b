/*
 * Checks that the templates built by LevelTemplates.Create match what the level code expects of
 * them: root components, placement, meshes, materials, characters, breakable obstacles, guides and
 * the road segment's pop. The constructor enters a new game instance, starts a headless host and
 * builds one template set, which the tests then instantiate from. Pick finds a template by its
 * test name and All lists the set in a fixed order. Tests of static shape inspect an instance
 * straight away, while those of animation step the host frame by frame and measure in between.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Level.Looks;

namespace Stackway.Tests.Game.Level;

/// <summary>
/// xUnit makes a new instance of this class for each test case, so the constructor and Dispose run
/// around each one and changes to a template's material or an instance do not carry over through
/// these fields.
/// </summary>
public sealed class TemplatesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the new game instance is entered
    /// before the host and the templates are created in it.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host;
    private readonly LevelAssets _a;

    public TemplatesTests()
    {
        _host = new HeadlessHost();
        // This switch is static and outlives the test instance, which is why Dispose has to turn
        // it off again.
        Runtime.RethrowExceptions = true;
        _a = LevelTemplates.Create();
    }

    public void Dispose() => Runtime.RethrowExceptions = false;

    /// <summary>Every template by name, with the components the level code looks up on its root.</summary>
    public static TheoryData<string, Type[]> RootComponents => new()
    {
        { "roadSegment", new[] { typeof(MeshRenderer), typeof(MeshCollider), typeof(SegmentMaterials), typeof(Target), typeof(Animator) } },
        { "wallPrefab", new[] { typeof(MeshRenderer), typeof(Target), typeof(BoxCollider) } },
        { "checkpointPrefab", new[] { typeof(MeshRenderer), typeof(Target), typeof(BoxCollider) } },
        { "obs0", new[] { typeof(MeshRenderer), typeof(Target), typeof(BoxCollider), typeof(OnBreakWall) } },
        { "obs1", new[] { typeof(MeshRenderer), typeof(Target), typeof(BoxCollider), typeof(OnBreakWall) } },
        { "coinPrefab", new[] { typeof(MeshRenderer), typeof(SphereCollider), typeof(Stackway.Pickups.CoinBehaviour) } },
        { "giftPrefab", new[] { typeof(BoxCollider), typeof(Stackway.Pickups.GiftBehaviour) } },
        { "foamPrefab", new[] { typeof(MeshRenderer), typeof(BoxCollider), typeof(Rigidbody), typeof(Stackway.Pickups.FoamBlock) } },
        { "boltPrefab", new[] { typeof(MeshRenderer), typeof(Target), typeof(BoxCollider), typeof(Stackway.Pickups.BoltBehaviour) } },
        { "boxPrefab", new[] { typeof(MeshRenderer), typeof(BoxCollider), typeof(Rigidbody), typeof(Animator) } },
        { "tallLinePrefab", new[] { typeof(MeshRenderer) } },
        { "track", new[] { typeof(MeshRenderer) } },
        { "confettiStream", new[] { typeof(MeshRenderer) } },
        { "unlockConfetti", new[] { typeof(MeshRenderer) } },
        { "feverTrailPrefab", new[] { typeof(Stackway.Effects.ParticleEffect), typeof(Stackway.Engine.Rendering.Particles.ParticleSystem) } },
        { "trees0", new[] { typeof(MeshRenderer), typeof(BoxCollider) } },
        { "grass0", new[] { typeof(MeshRenderer) } },
        { "groundPrefab", new[] { typeof(MeshRenderer), typeof(BoxCollider) } },
        { "guide0", new[] { typeof(MeshRenderer), typeof(GuideBehaviour), typeof(Animator) } },
        { "guide2", new[] { typeof(MeshRenderer), typeof(GuideBehaviour), typeof(Animator) } },
        { "newGuide4", new[] { typeof(MeshRenderer), typeof(GuideBehaviour), typeof(Animator) } },
        { "ball0", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
        { "ball11", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
        { "special0", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
        { "special1", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
        { "special2", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
        { "ball23", new[] { typeof(Ball), typeof(Animator), typeof(Target) } },
    };

    /// <summary>
    /// Whole names are matched first, then prefixes followed by an index. "newGuide4" does not fall
    /// into the "guide" arm because StartsWith looks at the beginning of the name only, so it
    /// reaches newGuidPrefab[4]. A name that matches nothing throws, so a typo in the test data
    /// fails instead of testing the wrong template.
    /// </summary>
    private static Template Pick(LevelAssets a, string name) => name switch
    {
        "roadSegment" => a.roadSegment,
        "wallPrefab" => a.wallPrefab,
        "checkpointPrefab" => a.checkpointPrefab,
        "coinPrefab" => a.coinPrefab,
        "giftPrefab" => a.giftPrefab,
        "foamPrefab" => a.foamPrefab,
        "boltPrefab" => a.boltPrefab,
        "boxPrefab" => a.boxPrefab,
        "tallLinePrefab" => a.tallLinePrefab,
        "track" => a.track,
        "confettiStream" => a.confettiStream,
        "unlockConfetti" => a.unlockConfetti,
        "feverTrailPrefab" => a.feverTrailPrefab,
        "groundPrefab" => a.groundPrefab,
        _ when name.StartsWith("obs") => a.obsPrefab[Index(name)],
        _ when name.StartsWith("trees") => a.trees[Index(name)],
        _ when name.StartsWith("grass") => a.grass[Index(name)],
        _ when name.StartsWith("guide") => a.guidePrefab[Index(name)],
        _ when name.StartsWith("newGuide") => a.newGuidPrefab[Index(name)],
        _ when name.StartsWith("ball") => a.ballPrefabs[Index(name)],
        _ when name.StartsWith("special") => a.specialBallPrefabs[Index(name)],
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Joins the digits in the name and parses them as one number, so "ball11" gives 11 and not 1.
    /// A name without digits makes int.Parse throw.
    /// </summary>
    private static int Index(string name) => int.Parse(new string(name.Where(char.IsDigit).ToArray()));

    /// <summary>
    /// The order matters: the mesh sharing test walks two sets side by side by index. A template
    /// added to LevelAssets must also be listed here, or the tests that loop over this sequence
    /// will not see it.
    /// </summary>
    private static IEnumerable<Template> All(LevelAssets a) =>
        new[]
        {
            a.roadSegment, a.wallPrefab, a.checkpointPrefab, a.coinPrefab, a.giftPrefab, a.foamPrefab, a.boltPrefab, a.boxPrefab,
            a.tallLinePrefab, a.track, a.confettiStream, a.unlockConfetti, a.feverTrailPrefab, a.groundPrefab,
        }
        .Concat(a.obsPrefab).Concat(a.trees).Concat(a.grass).Concat(a.guidePrefab).Concat(a.newGuidPrefab)
        .Concat(a.ballPrefabs).Concat(a.specialBallPrefabs);

    [Theory]
    [MemberData(nameof(RootComponents))]
    public void Template_instantiates_with_the_components_the_level_reads(string name, Type[] components)
    {
        // The components are sought on the root alone, not on its children, because that is where
        // the level looks them up. IsInstanceOfType also accepts a derived type.
        var go = Pick(_a, name).Instantiate();
        foreach (var type in components)
            Assert.True(go.Components.Any(type.IsInstanceOfType), $"{name} has no {type.Name}");
    }

    [Theory]
    // unit blocks the level scales about their centre
    [InlineData("obs0", -0.5f, 0.5f)]
    [InlineData("obs1", -0.5f, 0.5f)]
    [InlineData("wallPrefab", -0.5f, 0.5f)]
    // standing on the point the level gives them
    [InlineData("foamPrefab", 0f, 0.2f)]
    [InlineData("trees0", 0f, float.NaN)]
    [InlineData("confettiStream", 0f, float.NaN)]
    // on the rail, half the track's thickness (0.1) below the path
    [InlineData("boxPrefab", -0.05f, float.NaN)]
    public void Templates_sit_where_the_level_places_them(string name, float bottom, float top)
    {
        // The instance is placed at the origin, so the bounds read directly as offsets from the
        // point the level would give. Both comparisons round to two decimals, and a top of NaN
        // means the height is left unchecked: foamPrefab must span 0 to 0.2, while trees0 only has
        // to start at 0.
        var bounds = Pick(_a, name).Instantiate().GetComponent<MeshRenderer>().Bounds;
        Assert.Equal(bottom, bounds.Min.Y, 2);
        if (!float.IsNaN(top)) Assert.Equal(top, bounds.Max.Y, 2);
    }

    /// <summary>
    /// Counts the arrays the level indexes into, then walks the whole set looking for renderers
    /// that would draw nothing.
    /// </summary>
    [Fact]
    public void Set_is_complete_and_every_part_that_draws_has_a_mesh()
    {
        Assert.Equal(LevelTemplates.SkinCount, _a.ballPrefabs.Length);
        Assert.Equal(3, _a.specialBallPrefabs.Length);
        Assert.Equal(3, _a.guidePrefab.Length);
        // At least five, because the component test reaches up to index 4 with "newGuide4".
        Assert.True(_a.newGuidPrefab.Length >= 5);
        Assert.Equal(2, _a.obsPrefab.Length);
        foreach (var t in All(_a))
        {
            Assert.NotNull(t);
            // Inactive children are included so that parts which start hidden, such as a panel
            // that lights up later, are checked as well.
            foreach (var r in t.Instantiate().GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // the road builder gives every segment its own mesh; particles make theirs when they first play
                if (t != _a.roadSegment && r.GetComponent<Stackway.Engine.Rendering.Particles.ParticleSystem>() == null) Assert.True(r.Mesh != null && r.Mesh.TriangleCount > 0, $"{t.Name}/{r.Name} draws nothing");
                // The road segment and the particle systems are excused from having a mesh, but
                // not from having materials, so this check stands outside the condition above.
                Assert.NotEmpty(r.Materials);
                Assert.All(r.Materials, Assert.NotNull);
            }
        }
    }

    /// <summary>
    /// Goes through the normal skins and the specials alike, checking the links between Ball, its
    /// two animators, the rig and the ragdoll, then the size of the figure and its torso colours.
    /// </summary>
    [Fact]
    public void Characters_carry_their_id_state_machines_and_a_pelvis_body_and_fit_their_height()
    {
        // A normal skin's id is its index in ballPrefabs, and the specials count from 100, so
        // specialBallPrefabs[2] must carry id 102.
        var kinds = _a.ballPrefabs.Select((t, i) => (t, id: i)).Concat(_a.specialBallPrefabs.Select((t, i) => (t, id: 100 + i)));
        var torsoColours = new List<Color[]>();
        foreach (var (t, id) in kinds)
        {
            var go = t.Instantiate();
            var ball = go.GetComponent<Ball>();
            Assert.Equal(id, ball.id);
            Assert.Same(go.GetComponent<Animator>(), ball.m_ParentAnimator);
            Assert.NotNull(ball.me);
            // A character has two state machines: one on the root that moves the whole figure, and
            // a separate one for the body. The parameter names below are split between them, so a
            // name on the wrong animator fails here.
            Assert.NotSame(ball.m_ParentAnimator, ball.m_Animator);
            Assert.True(ball.me.Transform.IsChildOf(go.Transform));
            foreach (var p in new[] { "follow", "move", "canJump", "jump", "land" }) Assert.True(ball.m_ParentAnimator.HasParameter(p), p);
            foreach (var p in new[] { "wobble", "wobbleOffset", "run", "idle", "crouchPct" }) Assert.True(ball.m_Animator.HasParameter(p), p);

            Assert.NotNull(ball.pelvis);
            Assert.NotNull(ball.pelvis.GameObject.GetComponent<Rigidbody>());
            var rig = ball.me.GetComponent<CharacterRig>();
            // The ball and the rig must point at the same pelvis, since the ball reaches the
            // ragdoll through its own field and the bones hang from the rig's.
            Assert.Same(ball.pelvis.Transform, rig.pelvis);
            // every bone below the pelvis is a body of the ragdoll
            Assert.All(rig.Bones, b => Assert.True(b == rig.pelvis || b.IsChildOf(rig.pelvis), b.GameObject.Name));
            Assert.All(rig.Bones, b => Assert.NotNull(b.GameObject.GetComponent<Rigidbody>()));

            // characters stack one character height apart: nothing may reach into the one above or below
            var bounds = go.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds).ToArray();
            // The instance stands at the origin, so the lowest and highest bounds of its parts are
            // its feet and the top of its head or hat.
            float bottom = bounds.Min(b => b.Min.Y), top = bounds.Max(b => b.Max.Y);
            Assert.True(bottom is > -0.005f and < 0.005f, $"{t.Name} stands at {bottom}");
            // hats may poke a little into the feet of the one above, never up its legs (the specials stand taller)
            float size = ball.height / 0.34f;
            // The limits scale with the character's own height, with 0.34 as size 1. A height of
            // 0.34 allows a top between 0.32 and 0.37, and a height of 0.51 would give size 1.5
            // and a range of 0.48 to 0.555.
            Assert.True(top > 0.32f * size && top < (0.34f + 0.03f) * size, $"{t.Name} reaches {top}");
            // The torsos are told apart by the vertex colours of their meshes, so two skins that
            // differ only in material would count as alike. The list holds the specials after the
            // normal skins, and the numbers in the failure message below are positions in this
            // list, not ids.
            torsoColours.Add(rig.spine.GameObject.GetComponent<MeshRenderer>().Mesh.Colors);
        }
        // no two skins look alike from behind
        for (int i = 0; i < torsoColours.Count; i++)
            for (int j = i + 1; j < torsoColours.Count; j++)
                Assert.False(torsoColours[i].SequenceEqual(torsoColours[j]), $"skins {i} and {j} share a torso");
    }

    /// <summary>
    /// Switches a character from one renderer per bone to a single baked mesh and back, and checks
    /// that the figure keeps its extent and that two characters of one skin use the same baked
    /// mesh.
    /// </summary>
    [Fact]
    public void A_standing_character_can_draw_as_one_shared_mesh_that_covers_the_same_figure()
    {
        var one = _a.ballPrefabs[3].Instantiate();
        var two = _a.ballPrefabs[3].Instantiate(new Vector3(4, 0, 0), Quaternion.Identity);
        var rig = one.GetComponentInChildren<CharacterRig>();
        // as built: the body state machine poses the bones from the first frame on
        var rest = rig.upperArmL.LocalRotation;
        // The arm's rotation has to be read before this frame, since the first frame already poses
        // the bones and the built rotation would be lost.
        _host.Frame();
        // A function rather than a list, so that each call looks again at which renderers are
        // active after UseBaked has switched them.
        var drawing = () => one.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToArray();
        Assert.False(rig.IsBaked);
        var bones = drawing();
        Assert.Equal(rig.Bones.Length, bones.Length);
        // Merges the bones' boxes into one box around the whole figure, taken before the arm is
        // turned below, to compare with the box of the baked mesh.
        var figure = bones.Select(r => r.Bounds).Aggregate((x, y) => new Aabb(Vector3.Min(x.Min, y.Min), Vector3.Max(x.Max, y.Max)));

        // Turns the arm by one radian so that it is clearly out of its built pose. Switching to
        // the baked mesh must put it back, or the bones would no longer match what is drawn.
        rig.upperArmL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        rig.UseBaked(true);
        Assert.True(rig.IsBaked);
        var baked = Assert.Single(drawing());
        Assert.Equal(rest, rig.upperArmL.LocalRotation);
        // the bones' boxes are a little loose where parts are turned (the arms)
        Assert.InRange(Vector3.Distance(figure.Min, baked.Bounds.Min), 0f, 0.008f);
        Assert.InRange(Vector3.Distance(figure.Max, baked.Bounds.Max), 0f, 0.008f);
        var other = two.GetComponentInChildren<CharacterRig>();
        other.UseBaked(true);
        // The second character stands four units away, yet it uses the very same mesh object. The
        // baked mesh therefore has to be in the character's local space and must not be edited for
        // one instance.
        Assert.Same(baked.Mesh, other.baked.Mesh);

        rig.UseBaked(false);
        // Going back must bring up the same renderers in the same order, with the baked one no
        // longer among them.
        Assert.Equal(bones, drawing());
    }

    /// <summary>
    /// Compares mesh lists between two instances of one template, and between the same template in
    /// two separately created sets. Building meshes anew per instance or per set would break this.
    /// </summary>
    [Fact]
    public void Instances_share_meshes_with_each_other_and_with_another_template_set()
    {
        var other = LevelTemplates.Create();
        var mine = All(_a).ToArray();
        var theirs = All(other).ToArray();
        for (int i = 0; i < mine.Length; i++)
        {
            var first = Meshes(mine[i].Instantiate());
            Assert.Equal(first, Meshes(mine[i].Instantiate()));
            Assert.Equal(first, Meshes(theirs[i].Instantiate()));
        }
        // The broken version of an obstacle is reached through its OnBreakWall and is not part of
        // All, so it needs a check of its own.
        var small = _a.obsPrefab[0].Instantiate().GetComponent<OnBreakWall>().m_BreakWallPrefab;
        Assert.Equal(Meshes(small.Instantiate()), Meshes(small.Instantiate()));

        static Mesh[] Meshes(GameObject go) => go.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
    }

    [Fact]
    public void Walls_and_checkpoints_get_a_material_of_their_own_and_the_rest_share_theirs()
    {
        // The colour is changed after the template set was created, so the check further down
        // passes only if a wall takes its colour when it is instantiated and not when its template
        // is made.
        _a.wallMat.Color = Color.FromHex(0x336699);
        foreach (var t in new[] { _a.wallPrefab, _a.checkpointPrefab })
        {
            var one = t.Instantiate().GetComponent<MeshRenderer>().Material;
            var two = t.Instantiate().GetComponent<MeshRenderer>().Material;
            Assert.NotSame(one, two);
            Assert.NotSame(_a.wallMat, one);
            // Texture scale is set per wall to suit its size, so writing to one wall's material
            // must leave the other at the default of one by one.
            one.TextureScale = new Vector2(2, 1.36f);
            Assert.Equal(Vector2.One, two.TextureScale);
        }
        // the wall keeps the level's wall colour as it was when it was built
        Assert.Equal(_a.wallMat.Color, _a.wallPrefab.Instantiate().GetComponent<MeshRenderer>().Material.Color);

        // The coin and the second obstacle share one material object, so recolouring either
        // through its material would change both.
        Assert.Same(_a.coinPrefab.Instantiate().GetComponent<MeshRenderer>().Material, _a.obsPrefab[1].Instantiate().GetComponent<MeshRenderer>().Material);
        var segment = _a.roadSegment.Instantiate().GetComponent<MeshRenderer>();
        Assert.Equal(3, segment.Materials.Length);
        Assert.All(segment.Materials, m => Assert.Same(_a.roadMat, m));
    }

    [Fact]
    public void Obstacles_break_into_loose_pieces_at_the_size_the_level_gives_the_obstacle()
    {
        // The sizes the level gives the two obstacles. The second is twice as high, 0.68 against
        // 0.34, with the same width and depth.
        var sizes = new[] { new Vector3(0.6f, 0.34f, 0.15f), new Vector3(0.6f, 0.68f, 0.15f) };
        for (int i = 0; i < 2; i++)
        {
            var broken = _a.obsPrefab[i].Instantiate().GetComponent<OnBreakWall>().m_BreakWallPrefab;
            Assert.NotNull(broken);
            var pieces = broken.Instantiate().GetComponentsInChildren<Rigidbody>();
            Assert.True(pieces.Length >= 4);
            // Merges the pieces' boxes into one, which must have the width and height of the whole
            // obstacle and be centred on the root's height, so that the pieces can take the
            // block's place without a jump. Depth is not compared.
            var all = pieces.Select(p => p.GetComponent<MeshRenderer>().Bounds).Aggregate((x, y) => new Aabb(Vector3.Min(x.Min, y.Min), Vector3.Max(x.Max, y.Max)));
            Assert.Equal(sizes[i].X, all.Size.X, 3);
            Assert.Equal(sizes[i].Y, all.Size.Y, 3);
            Assert.Equal(Vector3.Zero.Y, all.Center.Y, 3);
        }
    }

    [Fact]
    public void Alternative_guides_have_one_step_marker_per_character_along_the_guide()
    {
        for (int k = 0; k < _a.newGuidPrefab.Length; k++)
        {
            var guide = _a.newGuidPrefab[k].Instantiate().GetComponent<GuideBehaviour>();
            // The template at index k serves k + 1 characters, so index 0 has one step and index 4
            // has five.
            Assert.Equal(k + 1, guide.guideSteps.Count);
            var steps = guide.guideSteps.Select(s => s.TransformStep).ToArray();
            Assert.All(steps, s => Assert.True(s.IsChildOf(guide.Transform)));
            // in order along the guide's length, which the level lays along the road
            for (int s = 1; s < steps.Length; s++) Assert.True(steps[s].LocalPosition.Y > steps[s - 1].LocalPosition.Y);
        }
        Assert.All(_a.guidePrefab, t => Assert.Empty(t.Instantiate().GetComponent<GuideBehaviour>().guideSteps));
    }

    [Theory]
    [InlineData("glowYellow")]
    [InlineData("glowOrange")]
    [InlineData("glowRed")]
    public void A_rated_jump_lights_the_guide_for_a_moment(string trigger)
    {
        var guide = _a.guidePrefab[2].Instantiate();
        var panel = guide.Transform.Find(GuideGlow.PanelName).GameObject;
        // One frame lets the guide's animator take up its resting state before the panel is
        // checked.
        _host.Frame();
        Assert.False(panel.ActiveSelf);

        guide.GetComponent<Animator>().SetTrigger(trigger);
        _host.Frame();
        Assert.True(panel.ActiveSelf);
        var lit = panel.GetComponent<MeshRenderer>().Material;
        Assert.True(lit.IsTransparent);

        // Runs for the length of the glow at 60 frames a second plus five to spare: a glow of half
        // a second would take 30 + 5 = 35 frames.
        _host.RunFrames((int)(LevelTemplates.GuideGlowSeconds * 60) + 5);
        Assert.False(panel.ActiveSelf);
        // The red case would be comparing red with itself from here on, so it ends early.
        if (trigger == "glowRed") return;
        // each rating has its own colour
        guide.GetComponent<Animator>().SetTrigger("glowRed");
        _host.Frame();
        // The colour of the first material is read only now, after red was triggered. The check
        // therefore also fails if the ratings recolour one material object instead of using
        // separate ones.
        Assert.NotEqual(lit.Color, panel.GetComponent<MeshRenderer>().Material.Color);
    }

    [Theory]
    [InlineData(1f)] // a segment that pops from its place
    [InlineData(0f)] // a vanished segment (the level sets its scale to 0) appears from nothing
    public void Segment_pop_rises_from_below_and_ends_in_place_at_full_size(float startScale)
    {
        var place = new Vector3(1.5f, 2f, 30f);
        var go = _a.roadSegment.Instantiate(place, Quaternion.Identity);
        go.Transform.LocalScale = new Vector3(startScale);
        var animator = go.GetComponent<Animator>();
        // The segment's animator starts disabled, so an instance stays where the level puts it
        // until the level enables the animator and sets the trigger, in that order.
        Assert.False(animator.Enabled);
        _host.RunFrames(2);
        Assert.Equal(place, go.Transform.Position);

        animator.Enabled = true;
        animator.SetTrigger("pop");
        _host.Frame();
        // With the place at a height of 2, the first frame must show the segment between -3 and -2
        // and nearly without size, whichever scale it started from.
        Assert.InRange(go.Transform.Position.Y, place.Y - 5f, place.Y - 4f);
        Assert.InRange(go.Transform.LocalScale.X, 0f, 0.2f);

        // Half the rise in whole frames, where integer division drops an odd one: 31 frames would
        // give 15. The 30 extra frames in the last run make up for that and let the animation
        // finish.
        int frames = (int)MathF.Ceiling(LevelTemplates.SegmentAppearSeconds * 60) / 2;
        _host.RunFrames(frames);
        Assert.InRange(go.Transform.Position.Y, place.Y - 4f, place.Y - 1f);
        Assert.InRange(go.Transform.LocalScale.X, 0.3f, 0.8f);

        _host.RunFrames(frames + 30);
        Assert.Equal(place.X, go.Transform.Position.X, 4);
        Assert.Equal(place.Y, go.Transform.Position.Y, 4);
        Assert.Equal(place.Z, go.Transform.Position.Z, 4);
        // The end scale is exactly one even when the segment started at zero, so the animation
        // sets the scale outright and does not multiply the starting one.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // once risen it stays put: a later move is not undone
        go.Transform.Position += Vector3.UnitY;
        _host.Frame();
        Assert.Equal(place.Y + 1, go.Transform.Position.Y, 4);
    }
}

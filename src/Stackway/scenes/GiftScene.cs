/*
 * Builds the gift scene in one pass: Build sets the lighting and camera, has BuildBox, Display and
 * CoinPile make the box and its three possible contents, and ends by handing them to a GiftView.
 * The contents leave their builders switched off, and each then gets a GiftReveal whose path runs
 * from the box's mouth to the showing place. The two animator controllers take their trigger and
 * bool names from GiftView, which ties the view to the box and the figures. One GiftSceneData
 * supplies the tuning and goes on to the box and hop components, while the end-screen looks are
 * shared with MainScene.
 */
using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Level.Looks;
using Stackway.UI;

namespace Stackway.Scenes;

/// <summary>
/// The scene "OpenGiftScene": its own camera and light, the gift box on a little stage, the three
/// possible contents waiting out of sight to come out of it (the rabbit, the big character, a pile of
/// coins) and the gift view.
/// </summary>
public static class GiftScene
{
    /// <summary>
    /// Returned by reference, so a caller can put in a whole new object as well as change fields;
    /// Build reads it once at its start, so a replacement counts from the next build.
    /// </summary>
    public static ref GiftSceneData Data => ref DataSlot.Ref;
    private static readonly GameLocal<GiftSceneData> DataSlot = new(() => new());

    public static void Build(Scene scene)
    {
        var d = Data;
        var settings = SceneLighting.Settings;
        settings.Background = d.SkyColor;
        settings.FogColor = d.SkyColor;
        settings.FogEnabled = false;
        settings.LightDirection = d.LightDirection;
        settings.AmbientColor = d.AmbientColor;

        var cam = new GameObject("GiftCamera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = d.SkyColor;
        camera.FieldOfView = d.CameraFieldOfView;
        cam.Transform.Position = d.CameraPosition;
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        cam.Transform.LookAt(d.CameraTarget);

        var stage = new GameObject("Stage");
        var stageMesh = new MeshBuilder().AddCylinder(1.4f, 0.04f, d.GroundColor, Matrix4x4.CreateTranslation(0, -0.02f, 0.3f), 28).ToMesh("GiftStage");
        var sr = stage.AddComponent<MeshRenderer>();
        sr.Mesh = stageMesh;
        sr.Material = LooksMaterials.Flat;

        var box = BuildBox(d);
        // The box starts here, but the mouth further down is measured from BoxPosition, so
        // changing this place does not move the point the contents come out of.
        box.Transform.Position = d.ClosedBoxPosition;

        var assets = LevelTemplates.Shared;
        // The index picks the character: 1 is shown as the rabbit and 0 as the big one, so
        // reordering specialBallPrefabs would swap them.
        var bunny = Display("Bunny", assets.specialBallPrefabs[1], d);
        var bigGuy = Display("BigGuy", assets.specialBallPrefabs[0], d);
        var coin = CoinPile(d);

        // each comes out of the box's mouth when it opens
        var mouth = d.BoxPosition + new Vector3(0, d.BoxSize * 0.84f, 0);
        foreach (var content in new[] { bunny, bigGuy, coin })
        {
            // The content is already inactive here, so the path is filled in before it is ever
            // shown.
            var reveal = content.AddComponent<GiftReveal>();
            reveal.from = mouth;
            reveal.to = d.ContentPosition;
            reveal.seconds = d.RevealSeconds;
            reveal.arc = d.RevealArc;
        }

        // the gift's buttons look like the level's end screens
        var view = new GameObject("GiftView").AddComponent<GiftView>(v =>
        {
            v.Looks = MainScene.Data.EndScreens;
            // from the start-up scene, which outlives every load (every game starts there); the store is none while the hotel is off
            v.Loader = Core.SceneLoader.Instance!;
            v.Hotel = Hotel.HotelPeopleSaver.Instance;
            v.Progress = Core.Progress.Current;
        });
        // Set after AddComponent has returned, unlike the fields in the initialiser above, so code
        // GiftView runs while being added cannot count on these four.
        view.giftBox = box.GetComponent<Animator>();
        view.Bunny = bunny;
        view.BigGuy = bigGuy;
        view.Coin = coin;
    }

    /// <summary>The box's own state machine: idle until "GiftOpens", then open for good.</summary>
    public static AnimatorController BoxController { get; } = new AnimatorControllerBuilder("GiftBox").Trigger(GiftView.OpenTrigger)
        .Layer("Base", l =>
        {
            l.State(GiftBox.IdleState);
            l.State(GiftBox.OpenState);
            l.Transition(GiftBox.IdleState, GiftBox.OpenState).If(GiftView.OpenTrigger);
            l.Default(GiftBox.IdleState);
        }).Build();

    /// <summary>A character display's state machine: "isJumping_Up" makes it hop.</summary>
    public static AnimatorController DisplayController { get; } = new AnimatorControllerBuilder("GiftDisplay").Bool(GiftView.JumpBool)
        .Layer("Base", l =>
        {
            l.State(GiftHop.StandState);
            l.State(GiftHop.HopState);
            // A bool rather than a trigger, so the hop state holds until the value is cleared, and
            // the transition below then leads back to standing.
            l.Transition(GiftHop.StandState, GiftHop.HopState).If(GiftView.JumpBool);
            l.Transition(GiftHop.HopState, GiftHop.StandState).IfNot(GiftView.JumpBool);
            l.Default(GiftHop.StandState);
        }).Build();

    /// <summary>
    /// Makes the box with its origin on the floor and all sizes as shares of BoxSize. Body and lid
    /// are separate children, so GiftBox can be given each transform on its own.
    /// </summary>
    private static GameObject BuildBox(GiftSceneData d)
    {
        float s = d.BoxSize;
        var go = new GameObject("GiftBox");
        // The body is 0.84 s high around 0.42 s, so it spans 0 to 0.84 s. The ribbons are 1.02 s
        // long against its width of s and stand out 0.01 s on each side; flush faces would flicker
        // against each other.
        var body = new MeshBuilder()
            .AddBox(new Vector3(0, s * 0.42f, 0), new Vector3(s, s * 0.84f, s), d.BoxColor)
            .AddBox(new Vector3(0, s * 0.42f, 0), new Vector3(s * 0.16f, s * 0.845f, s * 1.02f), d.RibbonColor)
            .AddBox(new Vector3(0, s * 0.42f, 0), new Vector3(s * 1.02f, s * 0.845f, s * 0.16f), d.RibbonColor)
            .ToMesh("GiftBoxBody");
        var bodyGo = new GameObject("Body", go.Transform);
        var br = bodyGo.AddComponent<MeshRenderer>();
        br.Mesh = body;
        br.Material = LooksMaterials.Flat;

        var rc = d.RibbonColor;
        // Modelled from its own underside: the slab spans 0 to 0.18 s and overhangs the body by
        // 0.05 s a side. The knot spans 0.17 to 0.31 s, sunk slightly into the slab so no gap
        // shows.
        var lidMesh = new MeshBuilder()
            .AddBox(new Vector3(0, s * 0.09f, 0), new Vector3(s * 1.1f, s * 0.18f, s * 1.1f), CharacterLooks.Darker(d.BoxColor, 0.92f))
            .AddBox(new Vector3(0, s * 0.09f, 0), new Vector3(s * 0.17f, s * 0.185f, s * 1.12f), rc)
            .AddBox(new Vector3(0, s * 0.09f, 0), new Vector3(s * 1.12f, s * 0.185f, s * 0.17f), rc)
            .AddBox(new Vector3(0, s * 0.24f, 0), new Vector3(s * 0.14f, s * 0.14f, s * 0.14f), rc)
            .Bow(s, rc, -1)
            .Bow(s, rc, 1)
            .ToMesh("GiftBoxLid");
        var lid = new GameObject("Lid", go.Transform);
        // Rests on the body's top edge. The same 0.84 is used for the body's height and for the
        // mouth in Build, so the three must change together.
        lid.Transform.LocalPosition = new Vector3(0, s * 0.84f, 0);
        var lr = lid.AddComponent<MeshRenderer>();
        lr.Mesh = lidMesh;
        lr.Material = LooksMaterials.Flat;

        var animator = go.AddComponent<Animator>();
        animator.Controller = BoxController;
        var gb = go.AddComponent<GiftBox>();
        gb.lid = lid.Transform;
        gb.body = bodyGo.Transform;
        gb.Data = d;
        var confetti = Effects.EffectTemplates.BuildConfetti("GiftConfetti");
        confetti.Transform.SetParent(go.Transform, false);
        confetti.Transform.LocalPosition = new Vector3(0, s, 0);
        gb.confetti = confetti.GetComponent<Effects.ParticleEffect>();
        return go;
    }

    /// <summary>A bow loop of the lid, leaning out to one side.</summary>
    private static MeshBuilder Bow(this MeshBuilder b, float boxSize, Color c, int side) =>
        b.AddBox(new Vector3(boxSize * 0.2f, boxSize * 0.08f, boxSize * 0.07f), c,
            Matrix4x4.CreateRotationZ(side * -0.5f) * Matrix4x4.CreateTranslation(side * boxSize * 0.1f, boxSize * 0.27f, 0));

    /// <summary>A character from the level's templates, standing still on show, under a holder whose state machine hops it.</summary>
    private static GameObject Display(string name, Template template, GiftSceneData d)
    {
        // The holder carries the place, the facing and the display's animator; the character sits
        // inside it with its own offset and turn cleared, so the hop can be given the figure
        // separately.
        var holder = new GameObject(name);
        holder.Transform.Position = d.ContentPosition;
        // facing the camera
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var character = template.Instantiate(holder.Transform);
        character.Transform.LocalPosition = Vector3.Zero;
        character.Transform.LocalRotation = Quaternion.Identity;
        // only the looks: no run control, no pick-up detection
        var ball = character.GetComponent<Character.Ball>();
        // A template without a Ball is shown as it comes, and the hop component below then gets no
        // body animator.
        if (ball != null)
        {
            if (ball.m_ParentAnimator != null) ball.m_ParentAnimator.Enabled = false;
            ball.m_Detector?.SetActive(false);
            ball.Enabled = false;
            // alone on the stage it keeps the size the camera frames, however tall it stands on the road
            if (ball.me != null) ball.me.Transform.LocalScale = Vector3.One;
        }
        var animator = holder.AddComponent<Animator>();
        animator.Controller = DisplayController;
        var hop = holder.AddComponent<GiftHop>();
        hop.figure = character.Transform;
        // This is the Ball's other animator, left enabled when m_ParentAnimator was switched off
        // above.
        hop.body = ball?.m_Animator;
        hop.Data = d;
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Stacks coins in three layers by index: 0 to 4 in a ring of radius 0.11, 5 to 7 in one of
    /// 0.06, and from 8 on at the centre. Coin 6 has angle 14.4, so it lies near (-0.016, 0.065,
    /// 0.058). Beyond nine coins the extra ones share the centre spot and the pile grows no taller.
    /// </summary>
    private static GameObject CoinPile(GiftSceneData d)
    {
        var pile = new GameObject("Coin");
        pile.Transform.Position = d.ContentPosition;
        // The fixed seed gives the same pile on each build. Each coin draws its yaw first and its
        // tilt second, so another draw in the loop would change the coins after it.
        var rng = new Random(7);
        for (int i = 0; i < d.PileCoins; i++)
        {
            var c = new GameObject("PileCoin" + i, pile.Transform);
            int layer = i < 5 ? 0 : i < 8 ? 1 : 2;
            // 2.4 radians is about 137.5 degrees, so successive coins land well apart around the
            // ring instead of side by side.
            float a = i * 2.4f;
            float r = layer == 2 ? 0 : (layer == 0 ? 0.11f : 0.06f);
            c.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.02f + layer * 0.045f, MathF.Sin(a) * r);
            // Any yaw, then a quarter turn give or take 0.2 radians (about 11 degrees), so the
            // coins lie unevenly.
            c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, MathF.PI / 2 - 0.2f + (float)rng.NextDouble() * 0.4f, 0);
            c.Transform.LocalScale = new Vector3(1.3f);
            var mr = c.AddComponent<MeshRenderer>();
            mr.Mesh = PropMeshes.Coin;
            mr.Material = LooksMaterials.Flat;
        }
        pile.AddComponent<Spinner3D>();
        pile.SetActive(false);
        return pile;
    }
}

using System.Numerics;
using Stackway.Character;
using Stackway.Effects;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level.Looks;
using Stackway.Pickups;

namespace Stackway.Level;

/// <summary>
/// Builds every template a level places, in code. Meshes come from <see cref="PropMeshes"/> and
/// <see cref="CharacterLooks"/>, built once per process and shared by every instance; almost everything
/// draws with one white material and vertex colours. The level recolours the road, buildings and walls
/// through the materials of the returned set, and every wall and checkpoint gets a material of its own.
/// </summary>
public static class LevelTemplates
{
    public const int SkinCount = Core.GameData.SkinCount;

    /// <summary>How long a road segment takes to rise into place after "pop".</summary>
    public const float SegmentAppearSeconds = 0.45f;

    private static ref LevelAssets? _assets => ref _assetsSlot.Ref;
    private static readonly GameLocal<LevelAssets?> _assetsSlot = new();

    /// <summary>The game's assets (its levels share the materials, so the level colours reach every level).</summary>
    public static LevelAssets Shared => _assets ??= Create();

    public static LevelAssets Create()
    {
        var a = new LevelAssets
        {
            roadMat = new Material("Road", Color.FromBytes(204, 204, 204)),
            buildingMat = new Material("Building", Color.FromBytes(248, 193, 76)),
            wallMat = new Material("Wall", Color.FromBytes(248, 193, 76)),
            grassDecorMat = new Material("GrassDecor", Color.FromHex(0x7FD17A)),
        };
        var flat = LooksMaterials.Flat;

        // MeshRenderer (3 slots of roadMat), MeshCollider, SegmentMaterials, Target, Animator (appear on "pop", off);
        // the road builder gives each segment its own mesh
        var appear = SegmentController();
        a.roadSegment = new Template("RoadSegment", () =>
        {
            var go = new GameObject("RoadSegment");
            go.AddComponent<MeshRenderer>().Materials = new[] { a.roadMat, a.roadMat, a.roadMat };
            go.AddComponent<MeshCollider>();
            // a deep block under the slab: small falling bones cannot pass through it in one step
            new GameObject(GameBehaviour.RoadBlockName, go.Transform).AddComponent<BoxCollider>();
            go.AddComponent<SegmentMaterials>();
            go.AddComponent<Target>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = appear;
            animator.Enabled = false;
            return go;
        });

        a.ballPrefabs = new Template[SkinCount];
        for (int i = 0; i < SkinCount; i++) a.ballPrefabs[i] = Character(a, "Human" + i, i, "skin" + i, CharacterLooks.ForSkin(i));
        a.specialBallPrefabs = new[]
        {
            Character(a, "Special0", 100, "special100", CharacterLooks.Big),
            Character(a, "Special1", 101, "special101", CharacterLooks.Rabbit),
            Character(a, "Special2", 102, "special102", CharacterLooks.Astronaut),
        };

        // GuideBehaviour; markings modelled upright, the level lays them flat
        a.guidePrefab = new Template[3];
        for (int i = 0; i < 3; i++)
        {
            int n = i + 1;
            a.guidePrefab[i] = Guide("Guide" + n, n, 0.5f * n, withSteps: false);
        }
        a.newGuidPrefab = new Template[5];
        for (int i = 0; i < 5; i++)
        {
            int n = i + 1;
            a.newGuidPrefab[i] = Guide("NewGuide" + n, n, 0.4f + 0.3f * n, withSteps: true);
        }

        // Target, BoxCollider; unit size (the level scales them); a material instance each, for the texture scale
        a.wallPrefab = new Template("Wall", () =>
        {
            var go = Solid("Wall", PropMeshes.Wall, a.wallMat.Clone("Wall (instance)"));
            go.AddComponent<Target>();
            go.AddComponent<BoxCollider>();
            return go;
        });
        // they pulse, so a wall ahead reads as a call to hop
        a.hopGuidePrefab = new Template("HopGuide", () =>
        {
            var go = Solid("HopGuide", PropMeshes.HopGuide(PropColors.Hop), LooksMaterials.Glow);
            go.AddComponent<Pulse>();
            return go;
        });
        a.hopArrowsPrefab = new Template("HopArrows", () =>
        {
            var go = Solid("HopArrows", PropMeshes.HopArrows(PropColors.Hop), LooksMaterials.Glow);
            go.AddComponent<Pulse>().phase = 0.25f;
            return go;
        });
        var checkerMat = new Material("Checkpoint", Color.White);
        a.checkpointPrefab = new Template("Checkpoint", () =>
        {
            var go = Solid("Checkpoint", PropMeshes.Checkpoint, checkerMat.Clone("Checkpoint (instance)"));
            go.AddComponent<Target>();
            go.AddComponent<BoxCollider>();
            return go;
        });

        // Target, BoxCollider, OnBreakWall with its broken copy; unit meshes, the level scales them to size
        a.obsPrefab = new[]
        {
            Obstacle("Obstacle", PropMeshes.Obstacle, BrokenBarrier("ObstacleBroken", new Vector3(0.6f, 0.34f, 0.15f), rows: 2, big: false)),
            Obstacle("BigObstacle", PropMeshes.BigObstacle, BrokenBarrier("BigObstacleBroken", new Vector3(0.6f, 0.68f, 0.15f), rows: 4, big: true)),
        };

        // SphereCollider (trigger), CoinBehaviour with its sparkle; pickups turn so they catch the eye
        a.coinPrefab = new Template("Coin", () =>
        {
            var go = Solid("Coin", PropMeshes.Coin, flat);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.12f;
            sphere.isTrigger = true;
            go.AddComponent<Spin>();
            var coin = go.AddComponent<CoinBehaviour>();
            coin.ps = Effect(EffectTemplates.BuildCoinSparkle("CoinSparkle"), go);
            return go;
        });
        // BoxCollider (trigger), GiftBehaviour: the box is the visual, hidden when collected
        a.giftPrefab = new Template("Gift", () =>
        {
            var go = new GameObject("Gift");
            var visual = Solid("GiftBox", PropMeshes.Gift, flat, go.Transform);
            Trigger(go, new Vector3(0.26f, 0.3f, 0.26f));
            visual.AddComponent<Spin>().degreesPerSecond = 70f;
            var gift = go.AddComponent<GiftBehaviour>();
            gift.giftVisual = visual;
            gift.giftCollectFX = Effect(EffectTemplates.BuildGiftConfetti(), go);
            return go;
        });
        // Target, BoxCollider (trigger), BoltBehaviour with its burst and the speed trail it gives the tower
        a.boltPrefab = new Template("Bolt", () =>
        {
            var go = Solid("Bolt", PropMeshes.Bolt, flat);
            go.AddComponent<Target>();
            Trigger(go, new Vector3(0.24f, 0.4f, 0.24f));
            go.AddComponent<Spin>().degreesPerSecond = 110f;
            var bolt = go.AddComponent<BoltBehaviour>();
            bolt.m_SpeedTrailPrefab = EffectTemplates.SpeedTrail;
            bolt.ps = Effect(EffectTemplates.BuildFeverJump("BoltFlash"), go);
            return go;
        });
        // BoxCollider, Rigidbody (the runner pushes foam away), FoamBlock, tag "foam"
        a.foamPrefab = new Template("Foam", () =>
        {
            var go = Solid("Foam", PropMeshes.Foam, flat);
            go.Tag = "foam";
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.26f, 0.2f, 0.26f);
            box.center = new Vector3(0, 0.1f, 0);
            // light enough to fly, heavy enough that the detector's pushes give a few units a second
            go.AddComponent<Rigidbody>().mass = 1f;
            go.AddComponent<FoamBlock>();
            return go;
        });

        // BoxCollider, Rigidbody (kinematic until it flies off the track), Animator ("move", "done")
        var cartController = new AnimatorControllerBuilder("Cart").Trigger("move").Trigger("done")
            .Layer("Base", l =>
            {
                l.State("wait");
                l.State("move", s => s.Loop().Behaviour<Stackway.Finish.MoveBox>());
                l.State("done");
                l.Transition("wait", "move").If("move");
                l.Transition("move", "done").If("done");
            }).Build();
        a.boxPrefab = new Template("Box", () =>
        {
            var go = Solid("Box", PropMeshes.Cart, flat);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.3f, 0.14f, 0.34f);
            box.center = new Vector3(0, 0.07f, 0);
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Animator>().Controller = cartController;
            return go;
        });

        // a child "DottedLine" for the pulsing dashes; TallLineBehaviour adds the caption and the Animator ("show", "activate", "fail")
        a.tallLinePrefab = new Template("TallLine", () =>
        {
            var go = Solid("TallLine", PropMeshes.TallLinePosts, flat);
            Solid("DottedLine", PropMeshes.DottedLine, LooksMaterials.Glow, go.Transform);
            go.AddComponent<Stackway.Finish.TallLineBehaviour>();
            return go;
        });
        a.track = new Template("Track", () => Solid("Track", PropMeshes.Sleeper, flat));
        a.confettiStream = new Template("ConfettiStream", () => Solid("ConfettiStream", PropMeshes.ConfettiCannon, flat));
        a.unlockConfetti = new Template("UnlockConfetti", () => Solid("UnlockConfetti", PropMeshes.ConfettiCloud, LooksMaterials.Glow));
        // a looping particle trail; the fever sizes it to the tower
        a.feverTrailPrefab = EffectTemplates.FeverTrail;
        a.trees = new[]
        {
            new Template("Tree", () =>
            {
                var go = Solid("Tree", PropMeshes.Tree, flat);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1.4f, 2.6f, 1.4f);
                box.center = new Vector3(0, 1.3f, 0);
                return go;
            }),
        };
        a.grass = new[] { new Template("Bush", () => Solid("Bush", PropMeshes.Bush, flat)) };
        // BoxCollider; its material is the level's (the environment may swap it)
        a.groundPrefab = new Template("Ground", () =>
        {
            var go = Solid("Ground", PropMeshes.Ground, a.grassDecorMat);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(400, 0.1f, 400);
            box.center = new Vector3(0, -0.05f, 0);
            return go;
        });
        return a;
    }

    // Ball (id, control state machine on the root, body state machine and bones on "Body"), Target
    /// <summary>How many ordinary characters tall the special ones (ids 100 and up) stand.</summary>
    public const float SpecialStature = 2f;

    private static Template Character(LevelAssets a, string name, int id, string meshKey, SkinLook look)
    {
        CharacterLooks.SkinMeshes? parts = null;
        // the hotel shows the same character in its rooms
        var hotelModel = new Hotel.HotelModelScriptable { _Id = id };
        a.hotelModels.Add(hotelModel);
        var template = new Template(name, () =>
        {
            var go = new GameObject(name);
            var ball = go.AddComponent<Ball>();
            ball.id = id;
            ball.m_HotelPrefab = hotelModel;
            ball.m_ParentAnimator = go.AddComponent<Animator>();
            ball.m_ParentAnimator.Controller = ControlMachine.Controller;
            var body = new GameObject("Body", go.Transform);
            ball.me = body;
            ball.m_Animator = body.AddComponent<Animator>();
            ball.m_Animator.Controller = BodyMachine.Controller;
            var rig = CharacterLooks.Build(body, parts ??= new CharacterLooks.SkinMeshes(meshKey, look));
            if (id >= 100)
            {
                // a special counts as two characters where walls are raised, so it stands as tall as two
                body.Transform.LocalScale = new Vector3(SpecialStature);
                ball.height *= SpecialStature;
            }
            ball.pelvis = rig.pelvis.GameObject.GetComponent<Rigidbody>();
            ball.leftShoulder = rig.leftShoulder;
            ball.rightShoulder = rig.rightShoulder;
            ball.leftFoot = rig.leftFoot;
            ball.rightFoot = rig.rightFoot;
            ball.m_Detector = Detector.Build(go);
            go.AddComponent<Target>();
            return go;
        });
        hotelModel._HotelModelPrefab = template;
        return template;
    }

    private static AnimatorController SegmentController() => new AnimatorControllerBuilder("Segment").Trigger("pop")
        .Layer("Base", l =>
        {
            l.State("Idle");
            l.State("Appear", s => s.Length(SegmentAppearSeconds).Behaviour<SegmentAppear>());
            // a state of its own once in place, so a risen segment stops writing its transform
            l.State("Shown");
            l.Transition("Idle", "Appear").If("pop");
            l.Transition("Appear", "Shown").ExitTime(1f);
        }).Build();

    /// <summary>Seconds a guide glows after a rated jump.</summary>
    public const float GuideGlowSeconds = 0.5f;

    // the rating's colours: "glowYellow" perfect, "glowOrange" great, "glowRed" good
    private static AnimatorController GuideController() => new AnimatorControllerBuilder("Guide")
        .Trigger("glowYellow").Trigger("glowOrange").Trigger("glowRed")
        .Layer("Base", l =>
        {
            l.State("off");
            foreach (var (trigger, state, color, marks) in new[]
            {
                ("glowYellow", "yellow", GuideGlow.Perfect, 3), ("glowOrange", "orange", GuideGlow.Great, 2), ("glowRed", "red", GuideGlow.Good, 1),
            })
            {
                l.State(state, s => s.Length(GuideGlowSeconds).Behaviour(() => new GuideGlow { color = color, marks = marks }));
                l.FromAny(state).If(trigger);
                l.Transition(state, "off").ExitTime(1f);
            }
        }).Build();

    // GuideBehaviour, Animator (glow triggers; a hidden "Glow" panel under the markings);
    // guideSteps filled on the alternative guides: one marker per character of the stack
    private static Template Guide(string name, int stack, float length, bool withSteps)
    {
        var color = PropColors.Guide[Math.Min(stack - 1, PropColors.Guide.Length - 1)];
        var glow = GuideController();
        return new Template(name, () =>
        {
            var go = Solid(name, withSteps ? PropMeshes.GuideRails(length, color) : PropMeshes.Guide(stack, length, color), LooksMaterials.Glow);
            var guide = go.AddComponent<GuideBehaviour>();
            guide.stackSz = stack;
            go.AddComponent<Animator>().Controller = glow;
            var panel = Solid(GuideGlow.PanelName, PropMeshes.GuidePanel(length), LooksMaterials.Glow, go.Transform);
            // just under the markings once the guide lies flat
            panel.Transform.LocalPosition = new Vector3(0, 0, 0.004f);
            // the rating's mark over the markings; the glow picks its shape
            Solid(GuideGlow.MarksName, PropMeshes.GuideMarks(1), LooksMaterials.Glow, panel.Transform);
            panel.SetActive(false);
            if (!withSteps) return go;
            for (int k = 0; k < stack; k++)
            {
                var step = Solid("Step" + k, PropMeshes.GuideStep(color), LooksMaterials.Glow, go.Transform);
                // along the guide's length, which the level's quarter turn lays along the road
                step.Transform.LocalPosition = new Vector3(0, -length / 2 + length * (k + 0.5f) / stack, -0.002f);
                guide.guideSteps.Add(new GuideStep { TransformStep = step.Transform });
            }
            return go;
        });
    }

    private static Template Obstacle(string name, Mesh mesh, Template broken) => new(name, () =>
    {
        var go = Solid(name, mesh, LooksMaterials.Flat);
        go.AddComponent<Target>();
        go.AddComponent<BoxCollider>();
        go.AddComponent<OnBreakWall>().m_BreakWallPrefab = broken;
        return go;
    });

    /// <summary>Pieces of a broken obstacle: light, and thrown at about 5 units a second with a tumble.</summary>
    public const float BrokenPieceMass = 0.1f, BrokenImpulse = 0.5f, BrokenTorque = 0.003f;

    /// <summary>
    /// The broken copy of a barrier: real-size pieces in its colours (it is placed at the barrier's position
    /// and rotation, not its scale), each a kinematic body until the hit sets them loose.
    /// </summary>
    private static Template BrokenBarrier(string name, Vector3 size, int rows, bool big)
    {
        const int cols = 6;
        var piece = new Vector3(size.X / cols, size.Y / rows, size.Z);
        return new Template(name, () =>
        {
            var root = new GameObject(name);
            var wall = root.AddComponent<BreakWall>();
            wall.m_ImpulseForce = BrokenImpulse;
            wall.m_TorqueForce = BrokenTorque;
            for (int y = 0; y < rows; y++)
            {
                for (int x = 0; x < cols; x++)
                {
                    var color = big
                        ? (y % 2 == 0 ? PropColors.BigHazard : PropColors.BigHazardDark)
                        : (x % 2 == 0 ? PropColors.Hazard : PropColors.HazardLight);
                    var go = Solid("Piece", PropMeshes.Piece(piece, color), LooksMaterials.Flat, root.Transform);
                    go.Transform.LocalPosition = new Vector3(-size.X / 2 + piece.X * (x + 0.5f), -size.Y / 2 + piece.Y * (y + 0.5f), 0);
                    go.AddComponent<BoxCollider>().size = piece;
                    var body = go.AddComponent<Rigidbody>();
                    body.isKinematic = true;
                    body.mass = BrokenPieceMass;
                    wall.m_PartContent.Add(body);
                }
            }
            var dust = EffectTemplates.BuildHit("ImpactDust");
            dust.Transform.SetParent(root.Transform, worldPositionStays: false);
            wall.m_ParticlesImpact = dust.GetComponent<ParticleEffect>();
            return root;
        });
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static ParticleEffect? Effect(GameObject effect, GameObject parent)
    {
        effect.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return effect.GetComponent<ParticleEffect>();
    }

    /// <summary>A slow-down pad: <paramref name="speed"/> times the run speed while the tower is on it.</summary>
    public static Template Slower(float speed) => new("Slower", () =>
    {
        var go = Solid("Slower", PropMeshes.SlowerPad, LooksMaterials.Flat);
        // only the feet of a runner on the road reach it: the coins above the road stay out of it
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.08f, 0.42f);
        box.center = new Vector3(0, 0.04f, 0);
        box.isTrigger = true;
        go.AddComponent<Slower>().m_SpeedMultiplicator = speed;
        return go;
    });

    private static void Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
    }
}

using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level.Looks;

/// <summary>What sits on a character's head (or face).</summary>
public enum Headwear
{
    None, Cap, Beanie, Bun, Headphones, Glasses, Sunglasses, Mohawk, TopHat, Crown, HornedHelmet, Ponytail,
    Afro, Pigtails, Bandana, CowboyHat, SpikyHair, LongHair, Bow, BikeHelmet, Hood, RabbitEars, SpaceHelmet,
}

/// <summary>What a character carries besides its headwear.</summary>
public enum Extra { None, Backpack, Scarf, Tie, Beard, Tail }

/// <summary>
/// One skin: colours of each part, an accessory, and proportions. Width scales the torso, hips and
/// limb spacing; the standing height never changes, because the tower stacks characters one
/// character height apart.
/// </summary>
public sealed record SkinLook(
    Color Shirt, Color Pants, Color Skin, Color Hair, Color Shoes,
    Headwear Headwear = Headwear.None, Color? Accent = null, float Width = 1f, float HeadScale = 1f,
    float LimbScale = 1f, bool Sleeveless = false, Extra Extra = Extra.None, Color? ExtraColor = null);

/// <summary>
/// The bones of a character, so poses can be set without looking bones up by name. Rest rotations
/// are kept so a pose can always return to standing.
/// </summary>
public sealed class CharacterRig : Component
{
    // every bone is set by Build, the one maker of rigs
    public Transform pelvis = null!, spine = null!, head = null!;
    public Transform upperArmL = null!, upperArmR = null!, lowerArmL = null!, lowerArmR = null!;
    public Transform upperLegL = null!, upperLegR = null!, lowerLegL = null!, lowerLegR = null!;
    /// <summary>Where a character standing on this one puts its feet, and the feet themselves.</summary>
    public Transform leftShoulder = null!, rightShoulder = null!, leftFoot = null!, rightFoot = null!;

    /// <summary>
    /// The whole figure in its standing pose as one mesh (one per skin for the process): a character that
    /// stands still, like the humans waiting on the road, draws once instead of once per bone.
    /// </summary>
    public MeshRenderer? baked;

    private Transform[]? _bones;
    private Quaternion[]? _rest;

    /// <summary>Where the pelvis sits in the standing pose; poses move it from there.</summary>
    public Vector3 PelvisRest { get; private set; }
    private MeshRenderer[]? _boneRenderers;

    /// <summary>True while the single standing mesh draws in place of the bones.</summary>
    public bool IsBaked => baked != null && baked.Enabled;

    /// <summary>
    /// Draws the standing figure as one mesh (the pose goes back to standing), or the bones again so
    /// poses show. Bodies and colliders stay on the bones either way.
    /// </summary>
    public void UseBaked(bool on)
    {
        if (baked == null) return;
        if (on) ResetPose();
        _boneRenderers ??= Bones.Select(b => b.GameObject.GetComponent<MeshRenderer>()!).ToArray(); // Bone gives each its part
        foreach (var r in _boneRenderers) r.Enabled = !on;
        baked.Enabled = on;
    }

    /// <summary>Every bone, pelvis first, parents before children.</summary>
    public Transform[] Bones => _bones ??= new[]
    {
        pelvis, spine, head, upperArmL, lowerArmL, upperArmR, lowerArmR, upperLegL, lowerLegL, upperLegR, lowerLegR,
    };

    internal void RememberRest()
    {
        _rest = new Quaternion[Bones.Length];
        for (int i = 0; i < _rest.Length; i++) _rest[i] = Bones[i].LocalRotation;
        PelvisRest = pelvis.LocalPosition;
    }

    /// <summary>Back to the standing pose the template was built in.</summary>
    public void ResetPose()
    {
        if (_rest == null) return;
        for (int i = 0; i < _rest.Length; i++) Bones[i].LocalRotation = _rest[i];
        pelvis.LocalPosition = PelvisRest;
    }
}

/// <summary>Builds the low-poly figure of a skin on its bone hierarchy, with shared meshes per skin and part.</summary>
internal static class CharacterLooks
{
    // Heights in world units with the feet at 0; the top of the head sits at one character height (0.34).
    private const float HipY = 0.13f;
    private const float ThighLength = 0.065f;
    private const float TorsoHeight = 0.075f;
    private const float HeadRadius = 0.053f;
    /// <summary>Width of the torso of a skin of width 1, the figure's widest block but the arms.</summary>
    public const float TorsoWidth = 0.115f;

    /// <summary>The skins by id. Ids beyond the list reuse it, with the palette turned.</summary>
    public static readonly SkinLook[] Skins =
    {
        new(Hex(0x3D7BF7), Hex(0x2B3A67), Hex(0xF6C9A3), Hex(0x5A3A22), Hex(0x222222)),
        new(Hex(0xE84545), Hex(0x5D5D66), Hex(0x8D5A3B), Hex(0x1B1B1B), Hex(0xF2F2F2), Headwear.Cap, Hex(0xFFFFFF)),
        new(Hex(0x3BB273), Hex(0xC9A66B), Hex(0xF1C27D), Hex(0x3B2A1A), Hex(0x6B4226), Headwear.Beanie, Hex(0xF7B32B)),
        new(Hex(0xFFD23F), Hex(0x3066BE), Hex(0xFAD7B5), Hex(0xD9662B), Hex(0xE84545), Headwear.Ponytail),
        new(Hex(0x8E5CD9), Hex(0x26262E), Hex(0xE0AC69), Hex(0xF4E285), Hex(0xFFFFFF), Headwear.Headphones, Hex(0xFF5E9C)),
        new(Hex(0xFF8C42), Hex(0x1F3B73), Hex(0xC68642), Hex(0x2E1F14), Hex(0x333333), Headwear.Mohawk, Width: 1.12f),
        new(Hex(0xFF6FB5), Hex(0xF5F5F5), Hex(0xFFDBB5), Hex(0x3A2416), Hex(0xFF6FB5), Headwear.Bun, Width: 0.92f),
        new(Hex(0x17BEBB), Hex(0x6B4E3D), Hex(0x9C6644), Hex(0x9C6644), Hex(0x1E1E1E), Headwear.Sunglasses, Width: 1.08f, Sleeveless: true),
        new(Hex(0xF2F2F2), Hex(0x55606E), Hex(0xF6C9A3), Hex(0x8C8C8C), Hex(0x3A2A20), Headwear.Glasses, Hex(0xD7263D)),
        new(Hex(0x222831), Hex(0xD7263D), Hex(0xEAC086), Hex(0x00ADB5), Hex(0x111111), Headwear.Mohawk, Width: 0.96f),
        new(Hex(0x9BE564), Hex(0x7B2CBF), Hex(0xFFE0BD), Hex(0xFF9F1C), Hex(0x7B2CBF), Headwear.Cap, Hex(0x7B2CBF), HeadScale: 1.16f, LimbScale: 0.9f),
        new(Hex(0x1D3557), Hex(0x1D3557), Hex(0xF1C27D), Hex(0x1B1B1B), Hex(0x0B0B0B), Headwear.TopHat, Hex(0xE63946), Width: 0.9f),
        new(Hex(0xF4A259), Hex(0x2A9D8F), Hex(0x6B3E26), Hex(0x1B1B1B), Hex(0xF5F5F5), Headwear.Afro),
        new(Hex(0x8ECAE6), Hex(0xE56B9F), Hex(0xFFE0C2), Hex(0xF2C14E), Hex(0xFFFFFF), Headwear.Pigtails, Width: 0.9f, HeadScale: 1.1f),
        new(Hex(0x1A1A1A), Hex(0x3A5A8C), Hex(0xD8A47F), Hex(0x4A2C17), Hex(0x2B2B2B), Headwear.Bandana, Hex(0xD62828), Width: 1.1f,
            Sleeveless: true, Extra: Extra.Beard),
        new(Hex(0xB23A48), Hex(0x2F4B7C), Hex(0xF1C27D), Hex(0x6B4423), Hex(0x5C3A1E), Headwear.CowboyHat, Hex(0x8B5A2B),
            Extra: Extra.Scarf, ExtraColor: Hex(0xF6C945)),
        new(Hex(0xFAFAFA), Hex(0x222222), Hex(0xFFDFC4), Hex(0x3A86FF), Hex(0xE63946), Headwear.SpikyHair,
            Extra: Extra.Backpack, ExtraColor: Hex(0xFFBE0B)),
        new(Hex(0xC8B6FF), Hex(0x4B3869), Hex(0xE8B48A), Hex(0x111111), Hex(0x222222), Headwear.LongHair, Width: 0.9f),
        new(Hex(0x80ED99), Hex(0xF7F7F7), Hex(0xFFE4D1), Hex(0xB5331F), Hex(0xFF4D8D), Headwear.Bow, Hex(0xFF4D8D), HeadScale: 1.12f, LimbScale: 0.92f),
        new(Hex(0xFB8500), Hex(0x4A4E69), Hex(0xA0673F), Hex(0x1B1B1B), Hex(0x111111), Headwear.BikeHelmet, Hex(0x38B000),
            Extra: Extra.Backpack, ExtraColor: Hex(0x023047)),
        new(Hex(0x2B2D42), Hex(0x2B2D42), Hex(0xF6C9A3), Hex(0xBDBDBD), Hex(0x111111), Headwear.Glasses, Hex(0x111111), Width: 1.15f,
            Extra: Extra.Tie, ExtraColor: Hex(0xEF233C)),
        new(Hex(0x06D6A0), Hex(0x073B4C), Hex(0x8D5524), Hex(0x1B1B1B), Hex(0xFFD166), Headwear.Hood),
        new(Hex(0xE76F51), Hex(0x264653), Hex(0xC68642), Hex(0x2B1B12), Hex(0x264653), Headwear.Bun, Width: 0.95f,
            Extra: Extra.Scarf, ExtraColor: Hex(0xE9C46A)),
        new(Hex(0x5A189A), Hex(0xFFB703), Hex(0xFFDBAC), Hex(0x6F4518), Hex(0xFFB703), Headwear.Crown, Hex(0xFF3B5C)),
    };

    /// <summary>The obstacle breaker: broad and armoured.</summary>
    public static readonly SkinLook Big = new(Hex(0xB3261E), Hex(0x2A2A2A), Hex(0xC68642), Hex(0x2A2A2A), Hex(0x1A1A1A),
        Headwear.HornedHelmet, Hex(0xBFC5CC), Width: 1.75f, HeadScale: 0.92f, LimbScale: 1.55f, Sleeveless: true);

    /// <summary>The high jumper: a rabbit, cream fur, long ears with pink insides and a cotton tail.</summary>
    public static readonly SkinLook Rabbit = new(Hex(0xFBF6EF), Hex(0xF3EBE0), Hex(0xFBF6EF), Hex(0xFBF6EF), Hex(0xF7B8C8),
        Headwear.RabbitEars, Hex(0xF7A1B8), HeadScale: 1.08f, LimbScale: 0.95f, Extra: Extra.Tail);

    /// <summary>The springy hopper: a spacewalker in a white suit, dark visor and an orange pack.</summary>
    public static readonly SkinLook Astronaut = new(Hex(0xF2F4F7), Hex(0xDDE2E8), Hex(0xF6C9A3), Hex(0x3A2A20), Hex(0x5B6470),
        Headwear.SpaceHelmet, Hex(0xFF7A1A), Width: 1.08f, LimbScale: 1.12f, Extra: Extra.Backpack, ExtraColor: Hex(0xFF7A1A));

    public static SkinLook ForSkin(int id)
    {
        int n = Skins.Length;
        var baseLook = Skins[((id % n) + n) % n];
        if (id >= 0 && id < n) return baseLook;
        // more skins than looks: swap shirt and trousers so neighbours still differ
        return baseLook with { Shirt = baseLook.Pants, Pants = baseLook.Shirt };
    }

    /// <summary>The meshes of one skin, looked up once per template rather than once per instance.</summary>
    public sealed class SkinMeshes
    {
        public readonly SkinLook Look;
        public readonly Mesh Pelvis, Torso, Head, UpperArm, LowerArm, Thigh, Shin;
        private readonly string _key;
        private Mesh? _standing;

        public SkinMeshes(string key, SkinLook look)
        {
            _key = key;
            Look = look;
            Pelvis = Part(key, "pelvis", look, PelvisMesh);
            Torso = Part(key, "torso", look, TorsoMesh);
            Head = Part(key, "head", look, HeadMesh);
            UpperArm = Part(key, "upperArm", look, UpperArmMesh);
            LowerArm = Part(key, "lowerArm", look, LowerArmMesh);
            Thigh = Part(key, "thigh", look, ThighMesh);
            Shin = Part(key, "shin", look, ShinMesh);
        }

        // merged from the first rig built, which stands as every other one does
        internal Mesh Standing(CharacterRig rig, Transform body) => _standing ??= MeshCache.Get($"{_key}.standing", () => Merge(rig, body));
    }

    /// <summary>Builds the bones and parts under <paramref name="body"/>; returns the rig (added to the body).</summary>
    public static CharacterRig Build(GameObject body, SkinMeshes parts)
    {
        var look = parts.Look;
        float w = look.Width, ls = look.LimbScale;
        var rig = body.AddComponent<CharacterRig>();

        rig.pelvis = Bone("pelvis", body.Transform, new Vector3(0, HipY, 0), parts.Pelvis, new Vector3(0.1f * w, 0.05f, 0.07f), new Vector3(0, 0.005f, 0));
        rig.spine = Bone("spine", rig.pelvis, new Vector3(0, 0.025f, 0), parts.Torso, new Vector3(TorsoWidth * w, TorsoHeight, 0.075f), new Vector3(0, TorsoHeight / 2, 0));
        rig.head = Bone("head", rig.spine, new Vector3(0, TorsoHeight, 0), parts.Head,
            new Vector3(HeadRadius * 2 * look.HeadScale), new Vector3(0, 0.005f + HeadRadius * (2 - look.HeadScale), 0));

        float shoulderX = 0.0575f * w + 0.018f * ls;
        var upperArm = parts.UpperArm;
        var lowerArm = parts.LowerArm;
        var armBox = new Vector3(0.04f * ls, 0.06f, 0.04f * ls);
        rig.upperArmL = Bone("upperArm.L", rig.spine, new Vector3(-shoulderX, TorsoHeight - 0.01f, 0), upperArm, armBox, new Vector3(0, -0.03f, 0));
        rig.upperArmR = Bone("upperArm.R", rig.spine, new Vector3(shoulderX, TorsoHeight - 0.01f, 0), upperArm, armBox, new Vector3(0, -0.03f, 0));
        rig.lowerArmL = Bone("lowerArm.L", rig.upperArmL, new Vector3(0, -0.052f, 0), lowerArm, armBox, new Vector3(0, -0.03f, 0));
        rig.lowerArmR = Bone("lowerArm.R", rig.upperArmR, new Vector3(0, -0.052f, 0), lowerArm, armBox, new Vector3(0, -0.03f, 0));
        // arms hang a little away from the body
        rig.upperArmL.LocalRotation = MathX.Euler(0, 0, -9f);
        rig.upperArmR.LocalRotation = MathX.Euler(0, 0, 9f);
        rig.lowerArmL.LocalRotation = MathX.Euler(-12f, 0, 0);
        rig.lowerArmR.LocalRotation = MathX.Euler(-12f, 0, 0);

        float legX = 0.032f * w;
        var thigh = parts.Thigh;
        var shin = parts.Shin;
        var legBox = new Vector3(0.05f * ls, ThighLength, 0.05f * ls);
        rig.upperLegL = Bone("upperLeg.L", rig.pelvis, new Vector3(-legX, 0, 0), thigh, legBox, new Vector3(0, -ThighLength / 2, 0));
        rig.upperLegR = Bone("upperLeg.R", rig.pelvis, new Vector3(legX, 0, 0), thigh, legBox, new Vector3(0, -ThighLength / 2, 0));
        rig.lowerLegL = Bone("lowerLeg.L", rig.upperLegL, new Vector3(0, -ThighLength, 0), shin, legBox, new Vector3(0, -ThighLength / 2, 0));
        rig.lowerLegR = Bone("lowerLeg.R", rig.upperLegR, new Vector3(0, -ThighLength, 0), shin, legBox, new Vector3(0, -ThighLength / 2, 0));

        rig.leftShoulder = Point("shoulderPoint.L", rig.spine, new Vector3(-shoulderX * 0.7f, TorsoHeight, 0));
        rig.rightShoulder = Point("shoulderPoint.R", rig.spine, new Vector3(shoulderX * 0.7f, TorsoHeight, 0));
        rig.leftFoot = Point("foot.L", rig.lowerLegL, new Vector3(0, -HipY + ThighLength, 0.01f));
        rig.rightFoot = Point("foot.R", rig.lowerLegR, new Vector3(0, -HipY + ThighLength, 0.01f));
        rig.RememberRest();
        Join(rig, look);
        body.AddComponent<Character.BodyRest>();

        // on the body itself: one object fewer per character
        rig.baked = body.AddComponent<MeshRenderer>();
        rig.baked.Mesh = parts.Standing(rig, body.Transform);
        rig.baked.Material = LooksMaterials.Flat;
        rig.baked.Enabled = false;
        return rig;
    }

    /// <summary>Mass of each bone, in <see cref="CharacterRig.Bones"/> order: about ten for the whole figure.</summary>
    internal static readonly float[] BoneMass = { 2f, 2f, 1f, 0.6f, 0.45f, 0.6f, 0.45f, 1f, 0.8f, 1f, 0.8f };

    // the ragdoll: ball joints where limbs swing, hinges at elbows and knees; the limits count from
    // the pose the character has when it is knocked off
    private static void Join(CharacterRig rig, SkinLook look)
    {
        var bones = rig.Bones;
        float scale = look.Width * look.LimbScale;
        for (int i = 0; i < bones.Length; i++)
        {
            var rb = bones[i].GameObject.GetComponent<Rigidbody>()!; // Bone gives each its body
            // broad figures are heavier, so the big one is not tossed about like the others
            rb.mass = BoneMass[i] * MathF.Sqrt(scale);
            // a little air drag keeps a tumble from looking too quick at this small size
            rb.drag = 0.1f;
            rb.angularDrag = 0.8f;
            // bones are a few centimetres across and fall from the top of the tower: the pelvis and the
            // torso are swept so they never pass through the road, and the joints hold the limbs to them
            // (sweeping every bone costs far more than the rest of the frame)
            rb.continuousCollision = false;
        }
        Ball(rig.spine, rig.pelvis, Vector3.UnitY, 30f, 25f);
        Ball(rig.head, rig.spine, Vector3.UnitY, 40f, 45f);
        Ball(rig.upperArmL, rig.spine, -Vector3.UnitY, 85f, 60f);
        Ball(rig.upperArmR, rig.spine, -Vector3.UnitY, 85f, 60f);
        Ball(rig.upperLegL, rig.pelvis, -Vector3.UnitY, 70f, 30f);
        Ball(rig.upperLegR, rig.pelvis, -Vector3.UnitY, 70f, 30f);
        // elbows fold forwards, knees backwards
        Hinge(rig.lowerArmL, rig.upperArmL, -130f, 5f);
        Hinge(rig.lowerArmR, rig.upperArmR, -130f, 5f);
        Hinge(rig.lowerLegL, rig.upperLegL, -5f, 130f);
        Hinge(rig.lowerLegR, rig.upperLegR, -5f, 130f);

        static void Ball(Transform bone, Transform to, Vector3 axis, float swing, float twist)
        {
            var j = bone.GameObject.AddComponent<CharacterJoint>();
            j.connectedBody = to.GameObject.GetComponent<Rigidbody>();
            j.axis = axis;
            j.swingLimit = swing;
            j.lowTwistLimit = -twist;
            j.highTwistLimit = twist;
        }

        static void Hinge(Transform bone, Transform to, float min, float max)
        {
            var j = bone.GameObject.AddComponent<Engine.Physics.HingeJoint>();
            j.connectedBody = to.GameObject.GetComponent<Rigidbody>();
            j.axis = Vector3.UnitX;
            j.minAngle = min;
            j.maxAngle = max;
        }
    }

    // every bone's part placed as the rig stands, merged
    private static Mesh Merge(CharacterRig rig, Transform body)
    {
        var b = new MeshBuilder();
        var toBody = body.WorldToLocal;
        foreach (var bone in rig.Bones)
            b.Append(bone.GameObject.GetComponent<MeshRenderer>()!.Mesh!, bone.LocalToWorld * toBody); // Bone gives each its part
        return b.ToMesh();
    }

    private static Transform Bone(string name, Transform parent, Vector3 at, Mesh mesh, Vector3 boxSize, Vector3 boxCentre)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = LooksMaterials.Flat;
        // animated bones follow their transform until the character is knocked off, and until then the
        // physics does not even know them
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.detectCollisions = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = boxSize;
        box.center = boxCentre;
        return go.Transform;
    }

    private static Transform Point(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static Mesh Part(string key, string part, SkinLook look, Action<MeshBuilder, SkinLook> build)
        => MeshCache.Get($"{key}.{part}", b => build(b, look));

    // ---- parts, each in its bone's space (joint at the origin, hanging down the -y axis)

    private static void PelvisMesh(MeshBuilder b, SkinLook l)
    {
        b.AddBox(new Vector3(0, 0.005f, 0), new Vector3(0.1f * l.Width, 0.05f, 0.07f), l.Pants);
        // belt
        b.AddBox(new Vector3(0, 0.027f, 0), new Vector3(0.104f * l.Width, 0.012f, 0.074f), Darker(l.Pants, 0.6f));
        if (l.Extra == Extra.Tail) b.AddIcoSphere(0.024f, Color.White, Shapes.At(0, 0.004f, -0.045f), 1);
    }

    private static void TorsoMesh(MeshBuilder b, SkinLook l)
    {
        float w = l.Width;
        // slightly wider at the shoulders than at the waist
        const float t = TorsoHeight;
        b.AddBox(new Vector3(0, t * 0.35f, 0), new Vector3(0.105f * w, t * 0.7f, 0.07f), l.Shirt);
        b.AddBox(new Vector3(0, t * 0.8f, 0), new Vector3(0.118f * w, t * 0.4f, 0.074f), l.Shirt);
        // collar and neck
        b.AddBox(new Vector3(0, t, 0), new Vector3(0.05f, 0.006f, 0.05f), Darker(l.Shirt, 0.8f));
        b.AddCylinder(0.016f, 0.02f, l.Skin, Shapes.At(0, t + 0.005f, 0), 6);
        if (l.Headwear == Headwear.HornedHelmet)
        {
            // shoulder plates
            var steel = l.Accent ?? Color.Grey;
            b.AddBox(new Vector3(-0.062f * w, TorsoHeight - 0.005f, 0), new Vector3(0.05f, 0.018f, 0.082f), steel);
            b.AddBox(new Vector3(0.062f * w, TorsoHeight - 0.005f, 0), new Vector3(0.05f, 0.018f, 0.082f), steel);
        }
        var extra = l.ExtraColor ?? l.Accent ?? Darker(l.Shirt, 0.6f);
        switch (l.Extra)
        {
            case Extra.Backpack:
                b.AddBox(new Vector3(0, t * 0.5f, -0.052f), new Vector3(0.082f * w, 0.066f, 0.036f), extra);
                b.AddBox(new Vector3(0, t * 0.3f, -0.072f), new Vector3(0.05f * w, 0.026f, 0.01f), Darker(extra, 0.75f));
                foreach (float side in new[] { -1f, 1f })
                    b.AddBox(new Vector3(side * 0.03f * w, t * 0.6f, 0.036f), new Vector3(0.012f, t * 0.8f, 0.004f), Darker(extra, 0.6f));
                break;
            case Extra.Scarf:
                b.AddCylinder(0.032f, 0.016f, extra, Shapes.At(0, t - 0.002f, 0), 10);
                b.AddBox(new Vector3(0.018f, 0.045f, 0.006f), extra, Shapes.Place(new Vector3(0.02f, t - 0.026f, 0.037f), new Vector3(0, 0, 10f)));
                break;
            case Extra.Tie:
                b.AddBox(new Vector3(0, t * 0.55f, 0.037f), new Vector3(0.013f, t * 0.72f, 0.004f), extra);
                b.AddBox(new Vector3(0, t - 0.008f, 0.037f), new Vector3(0.018f, 0.012f, 0.006f), Darker(extra, 0.8f));
                b.AddBox(new Vector3(0, t * 0.8f, 0.0362f), new Vector3(0.034f, t * 0.4f, 0.002f), Color.White);
                break;
        }
        if (l.Headwear == Headwear.Crown)
        {
            // a sash across the chest
            b.AddBox(new Vector3(0.15f * w, 0.014f, 0.004f), l.Accent ?? Color.Red, Shapes.Place(new Vector3(0, 0.045f, 0.037f), new Vector3(0, 0, 40f)));
        }
    }

    private static void HeadMesh(MeshBuilder b, SkinLook l)
    {
        // face features were laid out on a head of radius 0.042 and grow with it
        float r = HeadRadius * l.HeadScale, s = r / 0.042f;
        // the top of the head stays at one character height whatever its size
        var c = new Vector3(0, 0.005f + 2 * HeadRadius - r, 0);
        b.AddIcoSphere(r, l.Skin, Shapes.At(c), 1);
        // eyes and a little mouth on the face (+z)
        var eye = Color.FromHex(0x1E1E24);
        bool shades = l.Headwear == Headwear.Sunglasses;
        if (!shades)
        {
            b.AddBox(c + new Vector3(-0.015f * s, 0.006f * s, r * 0.93f), new Vector3(0.009f * s, 0.014f * s, 0.006f), eye);
            b.AddBox(c + new Vector3(0.015f * s, 0.006f * s, r * 0.93f), new Vector3(0.009f * s, 0.014f * s, 0.006f), eye);
        }
        b.AddBox(c + new Vector3(0, -0.016f * s, r * 0.9f), new Vector3(0.014f * s, 0.004f * s, 0.006f), Darker(l.Skin, 0.55f));
        // hair: a sphere pushed up and back shows as a fringe and a back of the head
        bool bald = l.Hair == l.Skin;
        bool covered = l.Headwear is Headwear.HornedHelmet or Headwear.Mohawk or Headwear.Afro or Headwear.BikeHelmet
            or Headwear.SpaceHelmet or Headwear.Hood;
        if (!bald && !covered)
            b.AddIcoSphere(r * 1.07f, l.Hair, Shapes.At(c + new Vector3(0, r * 0.15f, -r * 0.14f)), 1);
        var accent = l.Accent ?? Darker(l.Shirt, 0.8f);
        switch (l.Headwear)
        {
            case Headwear.Cap:
                // the dome sits high and back, so the face stays clear under the peak
                b.AddIcoSphere(r * 1.08f, accent, Shapes.At(c + new Vector3(0, r * 0.36f, -r * 0.2f)), 1);
                b.AddBox(c + new Vector3(0, r * 0.52f, r * 0.95f), new Vector3(r * 1.3f, r * 0.09f, r * 0.8f), accent);
                break;
            case Headwear.Beanie:
                b.AddIcoSphere(r * 1.1f, accent, Shapes.At(c + new Vector3(0, r * 0.36f, -r * 0.18f)), 1);
                b.AddCylinder(r * 1.08f, r * 0.26f, Darker(accent, 0.85f), Shapes.At(c + new Vector3(0, r * 0.45f, -r * 0.1f)), 12);
                b.AddIcoSphere(r * 0.28f, Color.White, Shapes.At(c + new Vector3(0, r * 1.22f, -r * 0.3f)), 0);
                break;
            case Headwear.Bun:
                b.AddIcoSphere(r * 0.45f, l.Hair, Shapes.At(c + new Vector3(0, r * 0.95f, -r * 0.6f)), 1);
                break;
            case Headwear.Ponytail:
                b.AddCapsule(r * 0.28f, r * 1.3f, l.Hair, Shapes.Place(c + new Vector3(0, r * 0.1f, -r * 1.15f), new Vector3(-20f, 0, 0)), 6);
                break;
            case Headwear.Headphones:
                b.AddBox(c + new Vector3(0, r * 1.02f, 0), new Vector3(r * 2.1f, 0.008f, 0.012f), Darker(accent, 0.5f));
                b.AddCylinder(r * 0.38f, 0.014f, accent, Shapes.Place(c + new Vector3(-r * 1.02f, 0, 0), new Vector3(0, 0, 90f)), 8);
                b.AddCylinder(r * 0.38f, 0.014f, accent, Shapes.Place(c + new Vector3(r * 1.02f, 0, 0), new Vector3(0, 0, 90f)), 8);
                break;
            case Headwear.Glasses:
            case Headwear.Sunglasses:
                var lens = shades ? Color.FromHex(0x15151A) : Color.FromHex(0xCFE8FF);
                var frame = shades ? Color.FromHex(0x15151A) : (l.Accent ?? Color.FromHex(0x333333));
                b.AddBox(c + new Vector3(-0.016f * s, 0.006f * s, r * 0.98f), new Vector3(0.022f * s, 0.016f * s, 0.006f), lens);
                b.AddBox(c + new Vector3(0.016f * s, 0.006f * s, r * 0.98f), new Vector3(0.022f * s, 0.016f * s, 0.006f), lens);
                b.AddBox(c + new Vector3(0, 0.012f * s, r * 1.0f), new Vector3(0.058f * s, 0.004f, 0.005f), frame);
                break;
            case Headwear.Mohawk:
                b.AddBox(c + new Vector3(0, r * 0.95f, -r * 0.1f), new Vector3(0.014f, r * 0.7f, r * 1.7f), l.Hair);
                break;
            case Headwear.TopHat:
                // short enough that the one standing on top does not stand in it
                b.AddCylinder(r * 1.4f, r * 0.1f, Color.FromHex(0x111111), Shapes.At(c + new Vector3(0, r * 0.9f, -r * 0.05f)), 12);
                b.AddCylinder(r * 0.85f, r * 0.6f, Color.FromHex(0x111111), Shapes.At(c + new Vector3(0, r * 1.2f, -r * 0.05f)), 12);
                b.AddCylinder(r * 0.87f, r * 0.2f, accent, Shapes.At(c + new Vector3(0, r * 1.02f, -r * 0.05f)), 12);
                break;
            case Headwear.Crown:
                var gold = Color.FromHex(0xFFE27A);
                b.AddCylinder(r * 0.75f, r * 0.3f, gold, Shapes.At(c + new Vector3(0, r * 1.05f, 0)), 10);
                for (int i = 0; i < 5; i++)
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * i / 5);
                    b.AddCone(r * 0.16f, r * 0.4f, gold, Shapes.At(c + new Vector3(cos * r * 0.62f, r * 1.28f, sin * r * 0.62f)), 5);
                }
                b.AddIcoSphere(r * 0.14f, accent, Shapes.At(c + new Vector3(0, r * 1.05f, r * 0.75f)), 0);
                break;
            case Headwear.Afro:
                // wide rather than tall: the one above stands right on it
                b.AddIcoSphere(r * 1.32f, l.Hair, Shapes.Place(c + new Vector3(0, r * 0.18f, -r * 0.12f), Vector3.Zero, new Vector3(1.1f, 1f, 1f)), 1);
                break;
            case Headwear.Pigtails:
                foreach (float side in new[] { -1f, 1f })
                {
                    b.AddCapsule(r * 0.3f, r * 1.1f, l.Hair, Shapes.Place(c + new Vector3(side * r * 1.15f, -r * 0.05f, -r * 0.3f), new Vector3(0, 0, side * 35f)), 6);
                    b.AddIcoSphere(r * 0.16f, accent, Shapes.At(c + new Vector3(side * r * 0.98f, r * 0.32f, -r * 0.3f)), 0);
                }
                break;
            case Headwear.Bandana:
                b.AddCylinder(r * 1.06f, r * 0.32f, accent, Shapes.At(c + new Vector3(0, r * 0.5f, -r * 0.05f)), 12);
                b.AddBox(new Vector3(r * 0.35f, r * 0.5f, r * 0.12f), accent, Shapes.Place(c + new Vector3(0, r * 0.3f, -r * 1.1f), new Vector3(20f, 0, 0)));
                break;
            case Headwear.CowboyHat:
            {
                var felt = accent;
                b.AddCylinder(r * 1.85f, r * 0.08f, felt, Shapes.At(c + new Vector3(0, r * 0.72f, 0)), 14);
                b.AddFrustum(r * 0.85f, r * 0.7f, r * 0.5f, felt, Shapes.At(c + new Vector3(0, r * 0.98f, 0)), 12);
                b.AddCylinder(r * 0.87f, r * 0.12f, Darker(felt, 0.55f), Shapes.At(c + new Vector3(0, r * 0.8f, 0)), 12);
                break;
            }
            case Headwear.SpikyHair:
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 0.5f;
                    b.AddCone(r * 0.3f, r * 0.7f, l.Hair, Shapes.Place(c + new Vector3(a * r * 0.7f, r * 0.92f, -r * 0.15f - MathF.Abs(a) * r * 0.2f), new Vector3(-25f, 0, -a * 40f)), 5);
                }
                break;
            case Headwear.LongHair:
                b.AddBox(c + new Vector3(0, -r * 0.55f, -r * 0.72f), new Vector3(r * 1.9f, r * 1.7f, r * 0.55f), l.Hair);
                break;
            case Headwear.Bow:
                foreach (float side in new[] { -1f, 1f })
                    b.AddCone(r * 0.3f, r * 0.55f, accent, Shapes.Place(c + new Vector3(r * 0.35f + side * r * 0.25f, r * 0.95f, -r * 0.1f), new Vector3(0, 0, side * 90f)), 5);
                b.AddIcoSphere(r * 0.14f, Darker(accent, 0.8f), Shapes.At(c + new Vector3(r * 0.35f, r * 0.95f, -r * 0.1f)), 0);
                break;
            case Headwear.BikeHelmet:
                b.AddIcoSphere(r * 1.13f, accent, Shapes.Place(c + new Vector3(0, r * 0.22f, -r * 0.08f), Vector3.Zero, new Vector3(1f, 0.95f, 1.1f)), 1);
                for (int i = -1; i <= 1; i++)
                    b.AddBox(c + new Vector3(i * r * 0.4f, r * 1.22f, -r * 0.1f), new Vector3(r * 0.14f, r * 0.1f, r * 1.3f), Darker(accent, 0.45f));
                b.AddBox(c + new Vector3(0, r * 0.72f, r * 1.0f), new Vector3(r * 1.3f, r * 0.08f, r * 0.35f), Darker(accent, 0.45f));
                break;
            case Headwear.Hood:
                // set back, so the face looks out of it
                b.AddIcoSphere(r * 1.16f, l.Shirt, Shapes.At(c + new Vector3(0, r * 0.12f, -r * 0.34f)), 1);
                b.AddCylinder(r * 1.12f, r * 0.18f, Darker(l.Shirt, 0.75f), Shapes.Place(c + new Vector3(0, r * 0.12f, r * 0.55f), new Vector3(90f, 0, 0)), 12);
                break;
            case Headwear.RabbitEars:
            {
                // long ears laid back, so they stay clear of the one standing on top
                var inner = accent;
                foreach (float side in new[] { -1f, 1f })
                {
                    var tilt = new Vector3(-52f, 0, -side * 18f);
                    var at = c + new Vector3(side * r * 0.42f, r * 0.95f, -r * 0.55f);
                    b.AddCapsule(r * 0.26f, r * 1.45f, l.Skin, Shapes.Place(at, tilt, new Vector3(1f, 1f, 0.55f)), 6);
                    b.AddCapsule(r * 0.14f, r * 1.1f, inner, Shapes.Place(at + Vector3.Transform(new Vector3(0, 0.05f * r, 0.13f * r), MathX.Euler(tilt)), tilt, new Vector3(1f, 1f, 0.4f)), 6);
                }
                // nose, teeth and cheeks
                b.AddIcoSphere(r * 0.13f, inner, Shapes.At(c + new Vector3(0, -r * 0.1f, r * 0.97f)), 0);
                b.AddBox(c + new Vector3(0, -r * 0.42f, r * 0.9f), new Vector3(r * 0.26f, r * 0.2f, r * 0.08f), Color.White);
                b.AddIcoSphere(r * 0.22f, Darker(l.Skin, 0.96f), Shapes.At(c + new Vector3(-r * 0.38f, -r * 0.3f, r * 0.78f)), 0);
                b.AddIcoSphere(r * 0.22f, Darker(l.Skin, 0.96f), Shapes.At(c + new Vector3(r * 0.38f, -r * 0.3f, r * 0.78f)), 0);
                break;
            }
            case Headwear.SpaceHelmet:
            {
                var shell = Color.FromHex(0xF7F9FC);
                b.AddIcoSphere(r * 1.24f, shell, Shapes.At(c + new Vector3(0, r * 0.02f, -r * 0.05f)), 1);
                // the visor bulges out of the front of the shell
                b.AddIcoSphere(r * 0.92f, Color.FromHex(0x1F3B73), Shapes.Place(c + new Vector3(0, r * 0.05f, r * 0.42f), Vector3.Zero, new Vector3(1.05f, 0.85f, 1f)), 1);
                b.AddBox(c + new Vector3(0, r * 0.35f, r * 1.2f), new Vector3(r * 0.35f, r * 0.12f, r * 0.06f), Color.FromHex(0x8FB8FF));
                b.AddCylinder(r * 0.9f, r * 0.25f, accent, Shapes.At(c + new Vector3(0, -r * 1.05f, 0)), 12);
                break;
            }
            case Headwear.HornedHelmet:
                var steel = l.Accent ?? Color.Grey;
                b.AddIcoSphere(r * 1.1f, steel, Shapes.At(c + new Vector3(0, r * 0.2f, -r * 0.12f)), 1);
                b.AddBox(c + new Vector3(0, r * 0.05f, r * 0.95f), new Vector3(0.01f, r * 0.9f, 0.012f), Darker(steel, 0.7f));
                var horn = Color.FromHex(0xF3E9D2);
                b.AddCone(r * 0.22f, r * 0.9f, horn, Shapes.Place(c + new Vector3(-r * 1.15f, r * 0.6f, 0), new Vector3(0, 0, 45f)), 6);
                b.AddCone(r * 0.22f, r * 0.9f, horn, Shapes.Place(c + new Vector3(r * 1.15f, r * 0.6f, 0), new Vector3(0, 0, -45f)), 6);
                break;
        }
        if (l.Extra == Extra.Beard) Beard(b, l, c, r);
    }

    private static void Beard(MeshBuilder b, SkinLook l, Vector3 c, float r)
    {
        b.AddBox(c + new Vector3(0, -r * 0.55f, r * 0.62f), new Vector3(r * 1.25f, r * 0.62f, r * 0.55f), l.Hair);
        b.AddBox(c + new Vector3(0, -r * 0.05f, r * 0.98f), new Vector3(r * 0.7f, r * 0.14f, r * 0.08f), l.Hair);
    }

    private static void UpperArmMesh(MeshBuilder b, SkinLook l)
    {
        float t = l.LimbScale;
        b.AddCapsule(0.019f * t, 0.06f, l.Sleeveless ? l.Skin : l.Shirt, Shapes.At(0, -0.025f, 0), 6);
        if (l.Sleeveless) b.AddIcoSphere(0.021f * t, l.Shirt, Shapes.At(0, -0.004f, 0), 0);
    }

    private static void LowerArmMesh(MeshBuilder b, SkinLook l)
    {
        float t = l.LimbScale;
        b.AddCapsule(0.017f * t, 0.05f, l.Skin, Shapes.At(0, -0.022f, 0), 6);
        // hand
        b.AddIcoSphere(0.021f * t, l.Headwear == Headwear.HornedHelmet ? Darker(l.Skin, 0.8f) : l.Skin, Shapes.At(0, -0.052f, 0), 0);
    }

    private static void ThighMesh(MeshBuilder b, SkinLook l)
        => b.AddCapsule(0.026f * l.LimbScale, ThighLength + 0.02f, l.Pants, Shapes.At(0, -ThighLength / 2, 0), 6);

    private static void ShinMesh(MeshBuilder b, SkinLook l)
    {
        float t = l.LimbScale;
        b.AddCapsule(0.023f * t, HipY - ThighLength - 0.01f, l.Pants, Shapes.At(0, -(HipY - ThighLength) / 2 + 0.005f, 0), 6);
        // shoe: its sole on the ground when standing
        float shinLength = HipY - ThighLength;
        b.AddBox(new Vector3(0, -shinLength + 0.0125f, 0.01f), new Vector3(0.042f * t, 0.025f, 0.068f), l.Shoes);
    }

    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static Color Hex(uint rgb) => Color.FromHex(rgb);
}

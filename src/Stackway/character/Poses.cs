using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Character;

/// <summary>The body's poses, one per body state, in the order of <see cref="BodyMachine.Triggers"/>.</summary>
public enum PoseKind { Run, Idle, Jump, Fall, Dance, Wobble, Crouch, Walk, Kick, Flip, Sit, LongJump }

/// <summary>
/// One pose: a local rotation per bone (in <c>CharacterRig.Bones</c> order) and how far the pelvis
/// moves from where it stands. Reused, never made per frame.
/// </summary>
public sealed class Pose
{
    public const int Pelvis = 0, Spine = 1, Head = 2, UpperArmL = 3, LowerArmL = 4, UpperArmR = 5, LowerArmR = 6,
        UpperLegL = 7, LowerLegL = 8, UpperLegR = 9, LowerLegR = 10, BoneCount = 11;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];
    public Vector3 PelvisOffset;

    /// <summary>This pose weighted towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this one).</summary>
    public void BlendTowards(Pose other, float t)
    {
        for (int i = 0; i < BoneCount; i++) Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
        PelvisOffset = Vector3.Lerp(PelvisOffset, other.PelvisOffset, t);
    }

    public bool IsFinite()
    {
        foreach (var q in Rotations)
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        return float.IsFinite(PelvisOffset.X) && float.IsFinite(PelvisOffset.Y) && float.IsFinite(PelvisOffset.Z);
    }
}

/// <summary>
/// Computes the poses from a state's normalised time. Angles in degrees about the bone's own axes:
/// x pitches (a limb hanging down swings forward with negative x, the spine leans forward with
/// positive x), z rolls (the left arm lifts sideways with negative z, the right with positive z).
/// The character faces +z.
/// </summary>
public static class Poses
{
    // the legs as the rig builds them: hip to knee, knee to sole
    public const float Thigh = 0.065f, Shin = 0.065f;
    /// <summary>Pelvis to the top of the head, which stays at one character height whatever the skin.</summary>
    public const float UpperBody = 0.34f - 0.13f;
    // the arms hang a little away from the body when nothing else holds them
    private const float Splay = 9f;

    /// <summary>Seconds per pass of each pose (its state's length), and whether it repeats.</summary>
    public static (float Length, bool Loop) Timing(PoseKind kind) => kind switch
    {
        PoseKind.Run => (0.46f, true),
        PoseKind.Idle => (2.4f, true),
        PoseKind.Jump => (0.5f, false),
        PoseKind.Fall => (0.55f, true),
        PoseKind.Dance => (0.9f, true),
        PoseKind.Wobble => (1.7f, true),
        PoseKind.Crouch => (0.25f, false),
        PoseKind.Walk => (0.9f, true),
        // the chest opens halfway through, when the foot meets it
        PoseKind.Kick => (0.8f, false),
        PoseKind.Flip => (0.7f, false),
        PoseKind.Sit => (2f, true),
        PoseKind.LongJump => (1.2f, true),
        _ => (1f, true),
    };

    /// <summary>Writes the pose of <paramref name="kind"/> at normalised time <paramref name="t"/> into <paramref name="p"/>.</summary>
    public static void Sample(PoseKind kind, float t, float wobbleOffset, Pose p)
    {
        if (!float.IsFinite(t)) t = 0;
        if (!float.IsFinite(wobbleOffset)) wobbleOffset = 0;
        var (_, loop) = Timing(kind);
        // phase of a looping pose; a one-shot pose holds its last frame
        float u = loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        float ph = u * MathF.Tau;
        var r = p.Rotations;
        p.PelvisOffset = Vector3.Zero;
        bool grounded = true;
        switch (kind)
        {
            case PoseKind.Run:
            {
                float s = MathF.Sin(ph), c = MathF.Cos(ph);
                r[Pose.Pelvis] = Rot(4, -7 * s, 0);
                r[Pose.Spine] = Rot(10, 10 * s, 0);
                r[Pose.Head] = Rot(-6, -4 * s, 0);
                // arms swing against the legs, elbows bent
                Arms(r, 38 * s, -38 * s, Splay + 4, -70, -70);
                // the leg in front reaches, the one behind folds up under the body
                r[Pose.UpperLegL] = Rot(-42 * s, 0, 0);
                r[Pose.UpperLegR] = Rot(42 * s, 0, 0);
                r[Pose.LowerLegL] = Rot(18 + 62 * Positive(-c * 0.5f + s * -0.86f), 0, 0);
                r[Pose.LowerLegR] = Rot(18 + 62 * Positive(c * 0.5f + s * 0.86f), 0, 0);
                // a little bounce each step
                p.PelvisOffset.Y = 0.012f * MathF.Abs(c);
                break;
            }
            case PoseKind.Idle:
            {
                float b = MathF.Sin(ph);
                r[Pose.Pelvis] = Quaternion.Identity;
                // starts from the standing pose the figure was built in
                r[Pose.Spine] = Rot(1.5f * b, 0, 0);
                r[Pose.Head] = Rot(-1.5f * b, 6 * MathF.Sin(ph * 0.5f), 0);
                Arms(r, -2 * b, -2 * b, Splay + 2 * b, -12, -12);
                Legs(r, 0, 0, 0, 0);
                break;
            }
            case PoseKind.Jump:
            {
                float k = Smooth(u / 0.35f);
                r[Pose.Pelvis] = Rot(-8 * k, 0, 0);
                r[Pose.Spine] = Rot(6 * k, 0, 0);
                r[Pose.Head] = Rot(-10 * k, 0, 0);
                Arms(r, -165 * k, -165 * k, Splay + 14 * k, -15, -15);
                // knees tucked up
                Legs(r, -75 * k, 105 * k, -65 * k, 95 * k);
                grounded = false;
                break;
            }
            case PoseKind.Fall:
            {
                float a = MathF.Sin(ph), b = MathF.Sin(ph * 2 + 1), d = MathF.Cos(ph);
                r[Pose.Pelvis] = Rot(-6, 0, 4 * a);
                r[Pose.Spine] = Rot(-8 + 4 * b, 0, -5 * a);
                r[Pose.Head] = Rot(-14, 8 * a, 0);
                // arms windmill, legs pedal
                Arms(r, -130 + 40 * a, -130 - 40 * a, 40 + 20 * b, -30 + 15 * d, -30 - 15 * d);
                Legs(r, -35 + 30 * a, 50 - 25 * a, -35 - 30 * a, 50 + 25 * a);
                grounded = false;
                break;
            }
            case PoseKind.Dance:
            {
                float a = MathF.Sin(ph), b = MathF.Sin(ph * 2);
                r[Pose.Pelvis] = Rot(0, 10 * a, 8 * a);
                r[Pose.Spine] = Rot(4, -8 * a, -12 * a);
                r[Pose.Head] = Rot(-8 + 8 * b, 0, 10 * a);
                // both arms up, pumping in turn
                Arms(r, -20, -20, 150 + 20 * a, -40 + 30 * a, -40 - 30 * a, 150 - 20 * a);
                float kneeL = 20 + 20 * Positive(a), kneeR = 20 + 20 * Positive(-a);
                Legs(r, -kneeL / 2, kneeL, -kneeR / 2, kneeR);
                break;
            }
            case PoseKind.Wobble:
            {
                float w = MathF.Sin((u + wobbleOffset) * MathF.Tau), w2 = MathF.Sin((u + wobbleOffset) * MathF.Tau * 2 + 0.7f);
                // arms out for balance, the body swaying over the feet
                r[Pose.Pelvis] = Rot(0, 0, 4 * w);
                r[Pose.Spine] = Rot(3 + 2 * w2, 4 * w2, -7 * w);
                r[Pose.Head] = Rot(0, 0, 5 * w);
                Arms(r, -8 + 6 * w2, -8 - 6 * w2, 78 - 14 * w, -20, -20, 78 + 14 * w);
                Legs(r, -8 - 4 * w, 14 + 8 * w, -8 + 4 * w, 14 - 8 * w);
                break;
            }
            case PoseKind.Crouch:
            {
                float k = Smooth(u);
                r[Pose.Pelvis] = Quaternion.Identity;
                r[Pose.Spine] = Rot(35 * k, 0, 0);
                r[Pose.Head] = Rot(-25 * k, 0, 0);
                Arms(r, -35 * k, -35 * k, Splay, -40 * k, -40 * k);
                Legs(r, -80 * k, 115 * k, -80 * k, 115 * k);
                break;
            }
            case PoseKind.Walk:
            {
                float s = MathF.Sin(ph), c = MathF.Cos(ph);
                r[Pose.Pelvis] = Rot(0, -5 * s, 0);
                r[Pose.Spine] = Rot(2, 6 * s, 0);
                r[Pose.Head] = Rot(0, -3 * s, 0);
                Arms(r, 22 * s, -22 * s, Splay, -18, -18);
                r[Pose.UpperLegL] = Rot(-24 * s, 0, 0);
                r[Pose.UpperLegR] = Rot(24 * s, 0, 0);
                r[Pose.LowerLegL] = Rot(6 + 30 * Positive(-c), 0, 0);
                r[Pose.LowerLegR] = Rot(6 + 30 * Positive(c), 0, 0);
                break;
            }
            case PoseKind.Kick:
            {
                // wind up behind, swing through to the front, step back down
                float back = Smooth(u / 0.35f), swing = Smooth((u - 0.35f) / 0.2f), down = Smooth((u - 0.7f) / 0.3f);
                float thigh = Mix(Mix(0, 35, back), -90, swing) * (1 - down);
                float knee = Mix(Mix(0, 80, back), 5, swing) * (1 - down);
                r[Pose.Pelvis] = Rot(0, 0, 0);
                r[Pose.Spine] = Rot(Mix(8 * back, -14, swing) * (1 - down), 0, 0);
                r[Pose.Head] = Rot(6 * swing * (1 - down), 0, 0);
                Arms(r, Mix(-30 * back, 35, swing) * (1 - down), Mix(30 * back, -45, swing) * (1 - down), Splay + 25 * swing * (1 - down), -30, -30);
                Legs(r, -6, 12, thigh, knee);
                break;
            }
            case PoseKind.Flip:
            {
                // one turn about the middle of the body, tucked in while it turns
                float turn = Smooth(u), tuck = MathF.Sin(MathF.PI * u);
                var spin = Rot(360 * turn, 0, 0);
                r[Pose.Pelvis] = spin;
                var pivot = new Vector3(0, 0.06f, 0);
                p.PelvisOffset = pivot - Vector3.Transform(pivot, spin) + new Vector3(0, 0.08f * tuck, 0);
                r[Pose.Spine] = Rot(25 * tuck, 0, 0);
                r[Pose.Head] = Rot(20 * tuck, 0, 0);
                Arms(r, -50 * tuck, -50 * tuck, Splay, -90 * tuck, -90 * tuck);
                Legs(r, -100 * tuck, 125 * tuck, -100 * tuck, 125 * tuck);
                grounded = false;
                break;
            }
            case PoseKind.Sit:
            {
                float a = MathF.Sin(ph);
                r[Pose.Pelvis] = Rot(-4, 0, 0);
                r[Pose.Spine] = Rot(4, 0, 3 * a);
                r[Pose.Head] = Rot(-6, 8 * a, 0);
                // riding with the arms up
                Arms(r, -150 + 12 * a, -150 - 12 * a, 24, -20, -20);
                Legs(r, -90, 90, -90, 90);
                break;
            }
            case PoseKind.LongJump:
            {
                float a = MathF.Sin(ph);
                r[Pose.Pelvis] = Quaternion.Identity;
                r[Pose.Spine] = Rot(1 * a, 0, 2 * a);
                r[Pose.Head] = Rot(-12, 0, 0);
                // hands up holding the feet of the one above, knees ready to spring
                Arms(r, -172, -172, 8 + 2 * a, -12, -12);
                Legs(r, -18, 34, -18, 34);
                break;
            }
        }
        if (grounded) p.PelvisOffset.Y += StandingDrop(r);
    }

    /// <summary>
    /// Adds the crouch on top of a pose: knees bend and the pelvis goes down as far as the legs allow,
    /// the back leans for the rest, so the head comes down by <paramref name="lower"/> (world units).
    /// </summary>
    public static void Crouch(Pose p, float lower)
    {
        if (!(lower > 0)) return;
        lower = MathF.Min(lower, 0.3f);
        // the legs take up to 0.09, sharing the rest with the back
        float knee = 75f * Math.Clamp(lower / 0.24f, 0f, 1f);
        float drop = (Thigh + Shin) * (1 - MathF.Cos(knee * MathX.Deg2Rad));
        var r = p.Rotations;
        float lean = Lean(PitchOf(r[Pose.Pelvis]) + PitchOf(r[Pose.Spine]), PitchOf(r[Pose.Head]), lower - drop);
        r[Pose.UpperLegL] = Rot(-knee, 0, 0) * r[Pose.UpperLegL];
        r[Pose.UpperLegR] = Rot(-knee, 0, 0) * r[Pose.UpperLegR];
        r[Pose.LowerLegL] = Rot(2 * knee, 0, 0) * r[Pose.LowerLegL];
        r[Pose.LowerLegR] = Rot(2 * knee, 0, 0) * r[Pose.LowerLegR];
        r[Pose.Spine] = Rot(lean, 0, 0) * r[Pose.Spine];
        r[Pose.Head] = Rot(-lean * HeadLift, 0, 0) * r[Pose.Head];
        p.PelvisOffset.Y -= drop;
    }

    // the head looks ahead rather than at the feet: it turns back by this share of the lean
    private const float HeadLift = 0.4f;
    // the spine joint to the head joint, and the head joint to the top of the head
    private const float Neck = 0.075f, Skull = UpperBody - 0.025f - Neck;

    // how far the back leans forward (degrees) so the top of the head comes down by `lower`
    private static float Lean(float spine, float head, float lower)
    {
        float target = Top(spine, head) - lower;
        float lo = 0, hi = 110;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) / 2;
            if (Top(spine + mid, head - mid * HeadLift) > target) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    private static float Top(float spine, float head)
        => Neck * MathF.Cos(spine * MathX.Deg2Rad) + Skull * MathF.Cos((spine + head) * MathX.Deg2Rad);

    // the forward lean of a bone turned mostly about its x axis, degrees
    private static float PitchOf(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);

    // how far the pelvis goes down so the lower foot stays on the ground
    private static float StandingDrop(Quaternion[] r)
    {
        float left = Reach(r[Pose.UpperLegL], r[Pose.LowerLegL]);
        float right = Reach(r[Pose.UpperLegR], r[Pose.LowerLegR]);
        return MathF.Max(left, right) - (Thigh + Shin);
    }

    // height of the hip above the sole for a leg bent like this (the pelvis upright)
    private static float Reach(Quaternion thigh, Quaternion shin)
    {
        var knee = Vector3.Transform(new Vector3(0, -Thigh, 0), thigh);
        var foot = knee + Vector3.Transform(new Vector3(0, -Shin, 0), thigh * shin);
        return -foot.Y;
    }

    private static void Arms(Quaternion[] r, float swingL, float swingR, float lift, float elbowL, float elbowR)
        => Arms(r, swingL, swingR, lift, elbowL, elbowR, lift);

    private static void Arms(Quaternion[] r, float swingL, float swingR, float liftL, float elbowL, float elbowR, float liftR)
    {
        r[Pose.UpperArmL] = Rot(swingL, 0, -liftL);
        r[Pose.UpperArmR] = Rot(swingR, 0, liftR);
        r[Pose.LowerArmL] = Rot(elbowL, 0, 0);
        r[Pose.LowerArmR] = Rot(elbowR, 0, 0);
    }

    private static void Legs(Quaternion[] r, float thighL, float kneeL, float thighR, float kneeR)
    {
        r[Pose.UpperLegL] = Rot(thighL, 0, 0);
        r[Pose.LowerLegL] = Rot(kneeL, 0, 0);
        r[Pose.UpperLegR] = Rot(thighR, 0, 0);
        r[Pose.LowerLegR] = Rot(kneeR, 0, 0);
    }

    /// <summary>Euler degrees applied z, then x, then y, as everywhere in the game.</summary>
    public static Quaternion Rot(float x, float y, float z)
    {
        var (sx, cx) = MathF.SinCos(x * (MathF.PI / 360f));
        var qx = new Quaternion(sx, 0, 0, cx);
        if (y == 0 && z == 0) return qx;
        var (sy, cy) = MathF.SinCos(y * (MathF.PI / 360f));
        var (sz, cz) = MathF.SinCos(z * (MathF.PI / 360f));
        return new Quaternion(0, sy, 0, cy) * qx * new Quaternion(0, 0, sz, cz);
    }

    private static float Positive(float v) => v > 0 ? v : 0;
    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

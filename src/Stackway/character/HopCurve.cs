using Stackway.Core;

namespace Stackway.Character;

/// <summary>
/// A hop as the jump state flies it, seen from the road: it rises with speed
/// <see cref="Up"/> against <see cref="Gravity"/> while the run carries it on at <see cref="Ground"/>
/// road units a second.
/// </summary>
public readonly record struct HopCurve(float Up, float Gravity, float Ground)
{
    /// <summary>The hop of an ordinary runner at the first level's speed, for plans made before the run.</summary>
    public static readonly HopCurve Standard = Ordinary(4.4f, 2f, 1.1f);

    /// <summary>An ordinary runner's hop (no boost, the jump state's default strength) at run speed
    /// <paramref name="speed"/>, the level's speed multiplier already in it.</summary>
    public static HopCurve Ordinary(float speed, float guideDist, float speedMultiplier)
        => Of(speed, speed, guideDist, 13f * speedMultiplier, 0.5f, 0);

    /// <summary>The curve the jump state flies: it passes <paramref name="strength"/> (plus half a unit
    /// for the rabbit, id 101, which also flies half a unit further) above its start once it has flown
    /// half the guide distance at <paramref name="speed"/>.</summary>
    public static HopCurve Of(float speed, float ground, float guideDist, float gravity, float strength, int id)
    {
        float b = id == 101 ? 0.5f : 0f;
        float c = (b + 0.5f * guideDist) / MathF.Max(0.01f, speed);
        c = MathF.Max(c, 0.05f);
        float v = (b + strength) / c + c * gravity / 2;
        return new HopCurve(v, gravity, MathF.Max(0.01f, ground));
    }

    /// <summary>The hop the level's runner would fly if tapped now, carried on at <paramref name="ground"/>
    /// road units a second (its full run speed when not given).</summary>
    public static HopCurve Of(RunState run, float ground = 0)
    {
        var runner = run.theBall;
        float strength = runner?.m_ParentAnimator?.GetBehaviour<Jump>()?.badJumpStrength ?? 0.5f;
        float gravity = (run.speedBoost > 1 ? 17f : 13f) * Configs.GameSettings.SpeedMultiplier();
        if (!(ground > 0)) ground = (run.speed + Math.Max(0, run.speedBoost)) * run.speedMultiplicator;
        return Of(run.speed, ground, run.Level!.guideDist, // asked only of a run playing its level
                  gravity, strength, runner?.id ?? 0);
    }

    /// <summary>Road units from the tap to the top of the hop.</summary>
    public float PeakLead => Ground * Up / Gravity;

    /// <summary>Height above the take-off <paramref name="x"/> road units after the tap (negative once down).</summary>
    public float RiseAfter(float x)
    {
        float t = x / Ground;
        return Up * t - Gravity * t * t / 2;
    }

    /// <summary>Road units from the tap until the hop is back down to its take-off height.</summary>
    public float Reach => 2 * PeakLead;

    /// <summary>Road units from the tap until the hop comes down through <paramref name="rise"/>; 0 when it never gets there.</summary>
    public float DistanceToFall(float rise)
    {
        float disc = Up * Up - 2 * Gravity * rise;
        return disc < 0 ? 0 : Ground * (Up + MathF.Sqrt(disc)) / Gravity;
    }

    /// <summary>Road units from the tap until the hop is <paramref name="rise"/> up; infinite when it never gets there.</summary>
    public float DistanceToRise(float rise)
    {
        float disc = Up * Up - 2 * Gravity * rise;
        if (disc < 0) return float.PositiveInfinity;
        return Ground * (Up - MathF.Sqrt(disc)) / Gravity;
    }
}

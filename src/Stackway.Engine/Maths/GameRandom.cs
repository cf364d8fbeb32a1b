namespace Stackway.Engine.Maths;

/// <summary>
/// Seedable xorshift128 generator. Integer ranges exclude the top, float ranges include both ends.
/// Level generation draws from it in a fixed order, so a seed always yields the same sequence.
/// </summary>
public sealed class Rng
{
    private uint _x, _y, _z, _w;

    public Rng(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // splitmix32 spreads a small seed over the whole state, so seeds 0, 1, 2... diverge at once
        uint s = unchecked((uint)seed);
        _x = SplitMix(ref s); _y = SplitMix(ref s); _z = SplitMix(ref s); _w = SplitMix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    private static uint SplitMix(ref uint s)
    {
        unchecked
        {
            s += 0x9E3779B9u;
            uint z = s;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint t = _x ^ (_x << 11);
            _x = _y; _y = _z; _z = _w;
            _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
            return _w;
        }
    }

    /// <summary>Uniform float in [0, 1], both ends reachable.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform int in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A direction drawn evenly over the sphere.</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, MathF.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new System.Numerics.Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public State Save() => new(_x, _y, _z, _w);
    public void Restore(State s) { (_x, _y, _z, _w) = (s.X, s.Y, s.Z, s.W); }

    public readonly record struct State(uint X, uint Y, uint Z, uint W);
}

/// <summary>The game's one shared generator (class-level, like the progress record).</summary>
public static class GameRandom
{
    public static Rng Shared => SharedSlot.Value;
    private static readonly GameLocal<Rng> SharedSlot = new(() => new(0));
    public static void InitState(int seed) => Shared.InitState(seed);
    public static float Value => Shared.Value;
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static int Range(int min, int max) => Shared.Range(min, max);
    public static System.Numerics.Vector3 OnUnitSphere => Shared.OnUnitSphere();
}

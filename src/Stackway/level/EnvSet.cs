using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// One environment set: which levels it serves, the scenery it scatters along the road, and the
/// materials and models it lays over the plain road, ground, obstacles and walls. Loaded from data files.
/// </summary>
public class EnvSet
{
    public string name = "";
    /// <summary>Road thickness for its levels; -1 keeps the level's own.</summary>
    public float thickness = -1;
    public bool overrideSky;
    public List<Color> skys = new();
    public float groundDepth;
    public bool overrideGround;
    public List<Material> groundMats = new();
    /// <summary>Models over the plain small and big obstacle blocks; the small one also stacks into tier walls.</summary>
    public Template? obstacles;
    public Template? bigObstacles;
    public Material? segmentMaterial;
    public Material? holeMaterial;
    public Vector3 holeOffset;
    public int minLevel;
    public int maxLevel;
    /// <summary>Level counter + 1 this set is made for; -1 when it covers a range cyclically.</summary>
    public int targetLevel = -1;
    public List<EnvEntry> envEntries = new();
}

/// <summary>One kind of decoration scattered in rows along the path.</summary>
public class EnvEntry
{
    public Template? prefab;
    public bool useDespawner = true;
    public bool noOverlap = true;
    public bool symmetry = true;
    public float intervalDistance = 20;
    public float intervalOffset;
    public float startOffset = 13;
    public float awayFromPath = 2;
    public float velocity;
    public float height;
    public float scale = 1;
    public EnvEntryExtra extra = new();
}

/// <summary>Random scale and turn of each decoration.</summary>
public class EnvEntryExtra
{
    public bool _UseRandomScale;
    public float _MinScaleMultiplicator = 0.9f;
    public float _MaxScaleMultiplicator = 1.1f;
    public bool _UseRandomRotation;
    public float _MaxRotationX;
    public float _MaxRotationY;
    public float _MaxRotationZ;

    public float GetRandomScale() => _UseRandomScale ? GameRandom.Range(_MinScaleMultiplicator, _MaxScaleMultiplicator) : 1f;

    public Vector3 GetRandomRotation()
    {
        if (!_UseRandomRotation) return Vector3.Zero;
        float x = GameRandom.Range(-_MaxRotationX, _MaxRotationX);
        float y = GameRandom.Range(-_MaxRotationY, _MaxRotationY);
        float z = GameRandom.Range(-_MaxRotationZ, _MaxRotationZ);
        return new Vector3(x, y, z);
    }
}

/// <summary>Ground materials by level range.</summary>
public class GroundDatas
{
    public Material? m_DefaultMaterial;
    public List<GroundData> m_GroundDatas = new();

    public Material? GetMaterial(int _Level)
    {
        foreach (var g in m_GroundDatas)
            if (g.minLevel <= _Level && _Level < g.maxLevel)
                return g.material ?? m_DefaultMaterial;
        return m_DefaultMaterial;
    }
}

public class GroundData
{
    public int minLevel;
    public int maxLevel;
    public Material? material;
}

using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>Interactable-object choices that apply from a level on.</summary>
[Serializable]
public class DataUsedAtLevel
{
    public int m_RequiredLevel;
    public List<InteractableObjectData> m_InteractableObjectDatas = new();

    /// <summary>One of the sets, picked uniformly; none when there are none (and then nothing is drawn).</summary>
    public InteractableObjectData? GetInteractableRandomData => PickSet(GameRandom.Shared);

    /// <summary>One of the sets, drawn from <paramref name="rng"/>; none when there are none (and then nothing is drawn).</summary>
    public InteractableObjectData? PickSet(Rng rng)
    {
        if (m_InteractableObjectDatas == null || m_InteractableObjectDatas.Count == 0) return null;
        return m_InteractableObjectDatas[rng.Range(0, m_InteractableObjectDatas.Count)];
    }
}

/// <summary>Weighted interactable objects.</summary>
public class InteractableObjectData
{
    public List<InteractableObjectParameters> _InteractableObjectParameters = new();

    public float GetSum()
    {
        float sum = 0;
        foreach (var p in _InteractableObjectParameters) sum += p._Ratio;
        return sum;
    }

    /// <summary>
    /// A weighted pick, or none. Bounds are strict, so a weight of 0 is never picked and a draw landing
    /// exactly on a bound picks nothing.
    /// </summary>
    public Template? GetInteractableObject() => Pick(GameRandom.Shared);

    /// <summary>The weighted pick, drawn from <paramref name="rng"/>.</summary>
    public Template? Pick(Rng rng)
    {
        if (_InteractableObjectParameters.Count == 0) return null;
        float u = rng.Range(0f, 1f);
        float sum = GetSum();
        float lo = 0;
        foreach (var p in _InteractableObjectParameters)
        {
            float hi = lo + p._Ratio / sum;
            if (lo < u && u < hi) return p._InteractableObject;
            lo = hi;
        }
        return null;
    }
}

[Serializable]
public class InteractableObjectParameters
{
    public string _Name = "";
    public Template? _InteractableObject;
    public float _Ratio;
}

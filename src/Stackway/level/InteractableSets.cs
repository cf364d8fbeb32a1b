using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// Which levels carry interactable objects and which: slow-down pads among plain road. The early levels
/// teach the stacks, the hops and the walls at one speed, so the pads start later and stay sparse and mild.
/// </summary>
public sealed class InteractablesTuning
{
    /// <summary>The first level (counted from 0) whose road has pads.</summary>
    public int FromLevel = 10;
    /// <summary>Weight of a pad against <see cref="PlainRatio"/> in every segment's draw: about one segment in sixteen.</summary>
    public float SlowerRatio = 1f;
    /// <summary>Weight of plain road in the draw.</summary>
    public float PlainRatio = 15f;
    /// <summary>The run speed on a pad, as a share of the normal speed: felt, but every hop still lands past its hole.</summary>
    public float SlowerSpeed = 0.8f;
}

/// <summary>The level scene's interactable-object data, made from its tuning and the pad's template.</summary>
public static class InteractableSets
{
    public static DataUsedAtLevel[] Build(InteractablesTuning tuning) => Build(tuning, LevelTemplates.Slower(tuning.SlowerSpeed));

    /// <summary>What a level builder without a scene generates with (a dump): the tuning's defaults.</summary>
    public static IReadOnlyList<DataUsedAtLevel> Default => DefaultSets.Value;
    private static readonly Lazy<DataUsedAtLevel[]> DefaultSets = new(() => Build(new InteractablesTuning()));

    public static DataUsedAtLevel[] Build(InteractablesTuning tuning, Template slower) =>
    [
        new DataUsedAtLevel
        {
            m_RequiredLevel = tuning.FromLevel,
            m_InteractableObjectDatas =
            {
                new InteractableObjectData
                {
                    _InteractableObjectParameters =
                    {
                        new InteractableObjectParameters { _Name = "Slower", _InteractableObject = slower, _Ratio = tuning.SlowerRatio },
                        // no object: the road stays as it is
                        new InteractableObjectParameters { _Name = "Plain", _InteractableObject = null, _Ratio = tuning.PlainRatio },
                    },
                },
            },
        },
    ];

    /// <summary>The entry for <paramref name="level"/>: the last one it has reached, in order; none before the first.</summary>
    public static DataUsedAtLevel? ForLevel(IReadOnlyList<DataUsedAtLevel>? sets, int level)
    {
        if (sets == null) return null;
        DataUsedAtLevel? found = null;
        foreach (var d in sets)
            if (d != null && d.m_RequiredLevel <= level) found = d;
        return found;
    }
}

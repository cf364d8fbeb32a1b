namespace Stackway.Config;

/// <summary>Slow-down of the first level's run ahead of each jump guide; arrays are indexed by guide.</summary>
public class TutorialConfig
{
    public bool active = true;
    [ConfigRange(0, MaxDistance)] public float[] speedstretch_start_distance = { 0.1f, 0.1f, 0.25f, 0.25f, 0.25f, 0.25f };
    [ConfigRange(0, MaxDistance)] public float[] speedstretch_end_distance = { 0.5f, 0.5f, 0.75f, 0.75f, 0.75f, 0.75f };
    // the run's speed falls to 1 - m of itself: beyond 0 and 1 it would run backwards or shoot ahead
    [ConfigRange(0, 1)] public float[] speedstretch_tutorialSpeedMultAmount = { 1.0f, 1.0f, 0.95f, 0.85f, 0.5f, 0.5f };
    [ConfigRange(0, 1)] public float min_speedstretch_for_ui = 0.98f;

    /// <summary>Longest stretch of road a slow-down may take, before or after its guide.</summary>
    public const float MaxDistance = 100f;

    public float Get_speedstretch_start_distance(int guideIndex) => At(speedstretch_start_distance, guideIndex, 0.1f);
    public float Get_speedstretch_end_distance(int guideIndex) => At(speedstretch_end_distance, guideIndex, 0.5f);
    public float Get_speedstretch_tutorialSpeedMultAmount(int guideIndex) => At(speedstretch_tutorialSpeedMultAmount, guideIndex, 1.0f);

    // guides past the table reuse its last entry
    private static float At(float[] values, int index, float fallback)
    {
        if (values == null || values.Length == 0) return fallback;
        return values[Math.Clamp(index, 0, values.Length - 1)];
    }
}

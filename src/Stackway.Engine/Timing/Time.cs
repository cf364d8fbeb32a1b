namespace Stackway.Engine.Timing;

/// <summary>
/// Frame timing. Game time is the real frame time capped at <see cref="MaximumDeltaTime"/> and scaled by
/// <see cref="TimeScale"/>; unscaled time is capped but not scaled; real time is neither.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>Scaled, capped duration of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Capped duration of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Real duration of the current frame, neither capped nor scaled.</summary>
    public static float RealDeltaTime { get; private set; }
    /// <summary>Game seconds since start (sum of <see cref="DeltaTime"/>).</summary>
    public static double GameTime { get; private set; }
    public static double UnscaledTime { get; private set; }
    /// <summary>Real seconds since the runtime started, from the host's clock.</summary>
    public static double RealtimeSinceStartup { get; private set; }
    public static double TimeSinceLevelLoad => GameTime - _levelLoadTime;
    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The longest frame the game advances by; a longer hitch is cut to this.</summary>
    public static float MaximumDeltaTime
    {
        get => _maxDelta;
        set => _maxDelta = value <= 0 || float.IsNaN(value) ? DefaultFixedDeltaTime : value;
    }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Frames per second the host should aim for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    /// <summary>True while fixed steps run (FixedUpdate and physics).</summary>
    public static bool InFixedStep { get; internal set; }

    private static float _timeScale = 1f;
    private static float _maxDelta = 1f / 3f;
    private static double _lastReal;
    private static double _levelLoadTime;
    internal static double FixedAccumulator;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = RealDeltaTime = 0;
        GameTime = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        _timeScale = 1f;
        _maxDelta = 1f / 3f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        TargetFrameRate = -1;
        _lastReal = 0;
        _levelLoadTime = 0;
        FixedAccumulator = 0;
        InFixedStep = false;
    }

    /// <summary>Advances the clocks to the host's real time <paramref name="realNow"/> (seconds).</summary>
    internal static void BeginFrame(double realNow)
    {
        double real = Math.Max(0, realNow - _lastReal);
        _lastReal = realNow;
        RealtimeSinceStartup = realNow;
        RealDeltaTime = (float)real;
        UnscaledDeltaTime = (float)Math.Min(real, _maxDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        GameTime += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        FixedAccumulator += DeltaTime;
    }

    internal static void MarkLevelLoaded() => _levelLoadTime = GameTime;

    /// <summary>Sets the clock base without producing a frame (used when a host starts).</summary>
    internal static void SyncRealClock(double realNow) => _lastReal = realNow;
}

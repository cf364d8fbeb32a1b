namespace Stackway.Engine.Timing;

/// <summary>
/// Frame timing. Game time is the real frame time capped at <see cref="MaximumDeltaTime"/> and scaled by
/// <see cref="TimeScale"/>; unscaled time is capped but not scaled; real time is neither.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>Scaled, capped duration of the current frame.</summary>
    public static float DeltaTime { get => DeltaTimeSlot.Value; private set => DeltaTimeSlot.Value = value; }
    private static readonly GameLocal<float> DeltaTimeSlot = new();
    /// <summary>Capped duration of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get => UnscaledDeltaTimeSlot.Value; private set => UnscaledDeltaTimeSlot.Value = value; }
    private static readonly GameLocal<float> UnscaledDeltaTimeSlot = new();
    /// <summary>Real duration of the current frame, neither capped nor scaled.</summary>
    public static float RealDeltaTime { get => RealDeltaTimeSlot.Value; private set => RealDeltaTimeSlot.Value = value; }
    private static readonly GameLocal<float> RealDeltaTimeSlot = new();
    /// <summary>Game seconds since start (sum of <see cref="DeltaTime"/>).</summary>
    public static double GameTime { get => GameTimeSlot.Value; private set => GameTimeSlot.Value = value; }
    private static readonly GameLocal<double> GameTimeSlot = new();
    public static double UnscaledTime { get => UnscaledTimeSlot.Value; private set => UnscaledTimeSlot.Value = value; }
    private static readonly GameLocal<double> UnscaledTimeSlot = new();
    /// <summary>Real seconds since the runtime started, from the host's clock.</summary>
    public static double RealtimeSinceStartup { get => RealtimeSinceStartupSlot.Value; private set => RealtimeSinceStartupSlot.Value = value; }
    private static readonly GameLocal<double> RealtimeSinceStartupSlot = new();
    public static double TimeSinceLevelLoad => GameTime - _levelLoadTime;
    public static int FrameCount { get => FrameCountSlot.Value; private set => FrameCountSlot.Value = value; }
    private static readonly GameLocal<int> FrameCountSlot = new();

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

    public static float FixedDeltaTime { get => FixedDeltaTimeSlot.Value; set => FixedDeltaTimeSlot.Value = value; }
    private static readonly GameLocal<float> FixedDeltaTimeSlot = new(() => DefaultFixedDeltaTime);
    /// <summary>Frames per second the host should aim for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate { get => TargetFrameRateSlot.Value; set => TargetFrameRateSlot.Value = value; }
    private static readonly GameLocal<int> TargetFrameRateSlot = new(() => -1);
    /// <summary>True while fixed steps run (FixedUpdate and physics).</summary>
    public static bool InFixedStep { get => InFixedStepSlot.Value; internal set => InFixedStepSlot.Value = value; }
    private static readonly GameLocal<bool> InFixedStepSlot = new();

    private static ref float _timeScale => ref _timeScaleSlot.Ref;
    private static readonly GameLocal<float> _timeScaleSlot = new(() => 1f);
    private static ref float _maxDelta => ref _maxDeltaSlot.Ref;
    private static readonly GameLocal<float> _maxDeltaSlot = new(() => 1f / 3f);
    private static ref double _lastReal => ref _lastRealSlot.Ref;
    private static readonly GameLocal<double> _lastRealSlot = new();
    private static ref double _levelLoadTime => ref _levelLoadTimeSlot.Ref;
    private static readonly GameLocal<double> _levelLoadTimeSlot = new();
    internal static ref double FixedAccumulator => ref FixedAccumulatorSlot.Ref;
    private static readonly GameLocal<double> FixedAccumulatorSlot = new();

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

using System.Diagnostics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>
/// The automatic player (--bot). It watches the screen and the level state the way a player watches the
/// runner, and acts only through the input a player has: Space for a tap, the pointer on the screens'
/// buttons, Enter for a kit screen's close control. It runs after every other part of the frame, so its
/// press is seen at the start of the next one. It writes one JSON line per level end, once the end screen
/// has stored the level's reward progress, and stops after the levels it was asked for.
/// </summary>
public sealed class Bot : IFrameSystem
{
    /// <summary>Frames without a level end after which the bot gives up (10 minutes at 60 frames a second).</summary>
    public const int DefaultMaxFramesPerLevel = 60 * 60 * 10;

    private readonly BotMode _mode;
    private readonly int _levels;
    private readonly TextWriter? _output;
    private readonly BotScreens _screens = new();
    private readonly List<LevelEndLine> _ends = new();
    private readonly Stopwatch _clock = new();
    private BotInput? _input;

    private bool _playing;
    private int _level, _startFrame, _framesSinceEnd;
    // made when a level starts, before Play reads them
    private LevelLists _lists = null!;
    private TapPlanner _planner = null!;
    private float _stoppedFor;
    private GameBehaviour? _behaviour;
    private float _prevBallD;
    private int _feverTapFrame = int.MinValue / 2;
    private readonly int[] _ratings = new int[5];
    private LevelEndLine? _pendingEnd;
    // the reward screen of the level that ended; a scene that has gone (the automatic continue) stored its progress with the win
    private UI.AutoUnlockView? _endView;
    private readonly BotHotel _hotel = new();
    /// <summary>The bot's hotel visits; a screenshot run holds them longer.</summary>
    internal BotHotel Hotel => _hotel;
    private double _hotelSince;

    public Bot(BotMode mode, int levels, TextWriter? output = null)
    {
        _mode = mode;
        _levels = Math.Max(1, levels);
        _output = output;
        // a careful but fallible player takes the second chance once a level
        _screens.Revives = mode == BotMode.Good;
    }

    /// <summary>Starts a bot in front of the host's input; call after the host exists and the game has booted.</summary>
    public static Bot Start(BotMode mode, int levels, TextWriter? output = null)
    {
        var bot = new Bot(mode, levels, output);
        bot._input = BotInput.Install();
        Runtime.EnsureSystem(bot);
        return bot;
    }

    public static BotMode ParseMode(string name) => name switch
    {
        "perfect" => BotMode.Perfect,
        "good" => BotMode.Good,
        "miss" => BotMode.Miss,
        "random" => BotMode.Random,
        _ => throw new ArgumentException($"No bot mode \"{name}\".", nameof(name)),
    };

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => int.MaxValue;
    /// <summary>How the bot reads the screens; a screenshot run holds the end screens longer.</summary>
    public BotScreens Screens => _screens;
    /// <summary>Frames seen so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Every level end so far, in order.</summary>
    public IReadOnlyList<LevelEndLine> Ends => _ends;
    /// <summary>The asked-for levels have ended, or the bot gave up.</summary>
    public bool Finished { get; private set; }
    /// <summary>The bot gave up: no level end within <see cref="MaxFramesPerLevel"/> frames.</summary>
    public bool Stalled { get; private set; }
    /// <summary>The bot stopped in front of an offline pop-up that cannot close: the kit is offline for the whole run.</summary>
    public bool BlockedOffline { get; private set; }
    public int MaxFramesPerLevel { get; set; } = DefaultMaxFramesPerLevel;
    /// <summary>Raised once when <see cref="Finished"/> becomes true.</summary>
    public event Action? Done;

    public void Tick()
    {
        if (Finished) return;
        Frames++;
        _framesSinceEnd++;
        var (screen, press) = _screens.Look(Time.UnscaledTime);
        Follow(screen);
        if (_pendingEnd != null) WriteEndWhenStored();
        if (Finished) return;
        if (screen == BotScreen.KitScreen && OfflineForGood())
        {
            BlockedOffline = true;
            Finish();
            return;
        }
        if (press.Key is Key key) _input?.Press(key);
        else if (press.Button is { } button) _input?.Click(BotScreens.CentreOf(button));
        else if (screen == BotScreen.Run) Play();
        else if (screen == BotScreen.Hotel && Time.UnscaledTime - _hotelSince >= BotScreens.EndDelay) _hotel.Act(Time.UnscaledTime, _input);
        if (_framesSinceEnd > MaxFramesPerLevel)
        {
            Stalled = true;
            Finish();
        }
    }

    public void Reset()
    {
        // the runtime was reset under the bot: nothing it holds is alive any more
        _playing = false;
        _behaviour = null;
        _input = null;
        _pendingEnd = null;
        _endView = null;
    }

    /// <summary>Notices a level starting and ending, and a hotel visit beginning and ending.</summary>
    private void Follow(BotScreen screen)
    {
        if (screen == BotScreen.Hotel && !_hotel.Visiting)
        {
            _hotel.Begin(Time.UnscaledTime);
            _hotelSince = Time.UnscaledTime;
        }
        else if (screen != BotScreen.Hotel && screen != BotScreen.KitScreen && _hotel.Visiting)
        {
            _hotel.End();
            _output?.WriteLine(_hotel.Line());
            _output?.Flush();
        }
        if (!_playing && screen == BotScreen.Run)
        {
            if (GameBehaviour.Instance is not { Run.Level: { } built } level) return;
            _playing = true;
            _level = GameData.data.level;
            _startFrame = Frames;
            _clock.Restart();
            _behaviour = level;
            _lists = LevelLists.Read(built);
            _planner = new TapPlanner(_mode, _lists, BotTuning.RandomSeed + _ends.Count);
            _prevBallD = level.Run.ballD;
            Array.Clear(_ratings);
            return;
        }
        // an ad can open on the very frame the level ends: the end is the phase's, not the screen's
        if (screen == BotScreen.KitScreen && FSMManager.Instance?.CurrentPhase is GamePhase.AUTO_UNLOCK or GamePhase.SUCCESS or GamePhase.FAILURE
            && SceneManager.ActiveScene?.Name == GameManager.MainScene)
            screen = BotScreen.LevelEnd;
        if (!_playing || screen == BotScreen.Run || screen == BotScreen.KitScreen) return;
        _playing = false;
        _clock.Stop();
        // a scene that went away without an end (a reload) is not a level end
        if (screen != BotScreen.LevelEnd) return;
        // a level end is the level scene's phase, and its builder makes the flow beside the phase
        var flow = GameManager.Instance!;
        _endView = UI.AutoUnlockView.Instance;
        _pendingEnd = new LevelEndLine(
            _level,
            flow.LastWon,
            flow.LastCause,
            GameBehaviour.Instance?.Run.theChain.Count ?? 0,
            GameData.data.Coins,
            Frames - _startFrame,
            _clock.Elapsed.TotalMilliseconds,
            _ratings[(int)TapRating.Perfect], _ratings[(int)TapRating.Great],
            _ratings[(int)TapRating.Good], _ratings[(int)TapRating.Bad], _ratings[(int)TapRating.Hop]);
    }

    /// <summary>The line goes out once the reward screen has added and stored this level's progress.</summary>
    private void WriteEndWhenStored()
    {
        var view = _endView;
        if (view != null && !view.IsDestroyed && !view.ProgressStored) return;
        var data = GameData.data;
        var line = _pendingEnd! with // called only with a line waiting
        {
            Coins = data.Coins,
            RewardProgress = data.currentRewardProgress,
            RewardIndex = data.currentRewardIndex,
        };
        _pendingEnd = null;
        _ends.Add(line);
        _output?.WriteLine(line.ToJson());
        _output?.Flush();
        _framesSinceEnd = 0;
        if (_ends.Count >= _levels) Finish();
    }

    private void Play()
    {
        var level = GameBehaviour.Instance;
        if (level == null || level != _behaviour) return;
        var g = level.Run;
        float dt = Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f;
        // the run speed of the frame just run; a runner moved some other way shows its speed by its motion
        float speed = BallMove.realSpeed > 0 ? BallMove.realSpeed : Math.Max(0, (g.ballD - _prevBallD) / dt);
        _prevBallD = g.ballD;
        float step = speed * dt;
        float predicted = g.ballD + step;
        // even a player who misses every jump taps when the first level holds the run until a tap
        if (_mode == BotMode.Miss)
        {
            _stoppedFor = speed <= 0 && !g.jumping ? _stoppedFor + dt : 0;
            if (_stoppedFor < BotTuning.StuckSeconds) return;
            _stoppedFor = 0;
            _ratings[(int)TapPlanner.Rate(_lists, g.targetIdx, g.curLevel, predicted)]++;
            _input?.Press(Key.Space);
            return;
        }
        if (g.fever)
        {
            // in fever the runner waits for a tap and no tap can miss: tap once it stands
            if (!g.jumping && Frames - _feverTapFrame > BotTuning.FeverTapFrames && InFeverGrounded(g))
            {
                _feverTapFrame = Frames;
                _input?.Press(Key.Space);
            }
            return;
        }
        bool airborne = g.theBall is not { ReadyToJump: true };
        var hop = HopCurve.Of(g, speed);
        if (MathF.Abs(dt - BotTuning.TapGrid) < BotTuning.TapGrid * 1e-3f)
        {
            if (_planner.Decide(predicted, step, g.targetIdx, airborne, dt, g.curLevel, hop) is null) return;
            Tap(g, predicted, 0);
            return;
        }
        // at another frame rate the bot still taps on its own steady clock, between frames where they fall
        // there: the tap is dated back to its moment, and the same level gets the same taps at any rate
        double now = Time.RealtimeSinceStartup, next = now + dt;
        float gridStep = speed * BotTuning.TapGrid;
        for (long n = (long)Math.Floor(now / BotTuning.TapGrid + 1e-6) + 1; n * (double)BotTuning.TapGrid <= next + 1e-6; n++)
        {
            double at = n * (double)BotTuning.TapGrid;
            float d = g.ballD + speed * (float)(at - now);
            if (_planner.Decide(d, gridStep, g.targetIdx, airborne, BotTuning.TapGrid, g.curLevel, hop) is null) continue;
            Tap(g, d, (float)Math.Max(0, next - at));
            return;
        }
    }

    private void Tap(RunState g, float ratedAt, float age)
    {
        _ratings[(int)TapPlanner.Rate(_lists, g.targetIdx, g.curLevel, ratedAt)]++;
        _input?.Press(Key.Space, age);
    }

    // waiting is no use when the offline pop-up is up and the connection never comes back
    private static bool OfflineForGood()
        => UI.FlightModeController.Instance is { IsDestroyed: false, IsPopupOpen: true }
           && Platform.Orbisk.Kit is Platform.LocalPublisherKit { Settings.Offline: true };

    private static bool InFeverGrounded(RunState g)
    {
        var control = g.theBall?.m_ParentAnimator;
        return control != null && control.LayerCount > 1 && control.GetCurrentStateInfo(1).IsName(ControlMachine.FeverGrounded);
    }

    private void Finish()
    {
        Finished = true;
        Done?.Invoke();
    }
}

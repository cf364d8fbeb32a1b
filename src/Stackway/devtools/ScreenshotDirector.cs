using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>
/// Says when the screen --screenshot-on asked for has been up for its delay, so the window takes the
/// picture then. It reads the screens as the bot does; the panels a player opens by hand (settings,
/// pause; the shop through --shop) it opens itself once their screen below is up.
/// </summary>
public sealed class ScreenshotDirector : IFrameSystem
{
    /// <summary>The tower that counts as tall: as high as a good run builds before its finish.</summary>
    public const int TallTower = 8;
    /// <summary>Seconds the screen below a panel stays before the panel is opened (its own fade-in is over).</summary>
    public const double OpenAfter = 0.6;

    /// <summary>The guests a hotel picture finds in a fresh hotel, so its rooms are not empty.</summary>
    public const int HotelGuests = 7;

    private readonly string _screen;
    private readonly double _delay;
    private double _since = -1, _belowSince = -1;
    private bool _opened, _housed, _claimed, _bought, _subscribed;

    public ScreenshotDirector(string screen, double delay)
    {
        if (Array.IndexOf(CommandLine.ShotScreens, screen) < 0) throw new ArgumentException($"No screen \"{screen}\".", nameof(screen));
        _screen = screen;
        _delay = delay;
    }

    /// <summary>Makes the director part of the frame loop; call after the game has booted.</summary>
    public static ScreenshotDirector Start(string screen, double delay)
    {
        var d = new ScreenshotDirector(screen, delay);
        if (screen is "shop" or "shop-poor") Shop.ShopView.OpenAtStart = true;
        Runtime.EnsureSystem(d);
        return d;
    }

    // after the bot (which acts on what the frame showed), so the picture is of the frame just run
    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => int.MaxValue;

    /// <summary>The asked-for screen has been up for its delay: take the picture of this frame.</summary>
    public bool Due { get; private set; }

    public void Tick()
    {
        double now = Time.UnscaledTime;
        if (_screen.StartsWith("hotel", StringComparison.Ordinal)) HouseGuests();
        bool below = Below();
        if (!below) _belowSince = -1;
        else if (_belowSince < 0) _belowSince = now;
        if (below && !_opened && now - _belowSince >= OpenAfter) _opened = Open();
        if (!Shown()) _since = -1;
        else if (_since < 0) _since = now;
        Due = _since >= 0 && now - _since >= _delay;
    }

    public void Reset()
    {
        _since = _belowSince = -1;
        _opened = _claimed = _bought = false;
        Due = false;
    }

    // a fresh hotel has nobody to show, to pay or to walk out: a few guests of the first kinds move in first
    private void HouseGuests()
    {
        var store = Hotel.HotelPeopleSaver.Instance;
        if (store == null || store.IsDestroyed) return;
        if (!_subscribed)
        {
            _subscribed = true;
            Hotel.HotelPeopleSaver.OnClaim += () => _claimed = true;
            Hotel.HotelPeopleSaver.OnAddRoom += () => _bought = true;
        }
        if (_housed) return;
        _housed = true;
        if (store.AllPeopleCount() > 0) return;
        var kinds = Hotel.HotelModels.All.ToList();
        if (kinds.Count == 0) return;
        store.SaveModels(Enumerable.Range(0, HotelGuests).Select(i => kinds[i % kinds.Count]).ToList());
    }

    private static bool FinishPlaying => UI.AutoUnlockView.Instance is { IsDestroyed: false, WaitingForFinish: true };

    private static bool Loaded => SceneLoader.Instance is not { IsLoading: true };

    /// <summary>The screen a panel is opened from: the menu for settings, the run for pause.</summary>
    private bool Below() => _screen switch
    {
        "settings" or "offline" => BotScreens.Read() == BotScreen.Menu && Loaded,
        "shop-poor" => Shop.ShopView.instance is { active: true, IsDestroyed: false },
        // nobody taps play for it: the menu itself is the screen below the run
        "pause" => BotScreens.Read() is BotScreen.Menu or BotScreen.Run && Loaded,
        _ => false,
    };

    private bool Open()
    {
        switch (_screen)
        {
            case "settings" when BotScreens.FindButton("SettingsButton") is { } gear:
                gear.OnClick.Invoke();
                return true;
            // the start a player asks for offline: the pop-up answers it
            case "offline" when BotScreens.FindButton("PlayButton") is { } play:
                play.OnClick.Invoke();
                return true;
            // the unlock pressed with too few coins
            case "shop-poor" when BotScreens.FindButton("PoorUnlock") is { } unlock:
                unlock.OnClick.Invoke();
                return true;
            case "pause" when BotScreens.Read() == BotScreen.Menu:
                BotScreens.FindButton("PlayButton")?.OnClick.Invoke();
                // the run's own wait before the pause
                _belowSince = -1;
                return false;
            case "pause" when PauseView.instance is { } pause:
                pause.Pause();
                return PauseView.Paused;
            default:
                return false;
        }
    }

    private bool Shown()
    {
        var screen = BotScreens.Read();
        var g = GameBehaviour.Instance?.Run;
        return _screen switch
        {
            "menu" => screen == BotScreen.Menu && Loaded,
            "run" => screen == BotScreen.Run,
            "tall" => screen == BotScreen.Run && g != null && g.theChain.Count >= TallTower,
            // the finish plays on after the level's end until the reward screen comes over it
            "finish" => (screen == BotScreen.Run || FinishPlaying) && g != null && g.isChainSavedForCurrentLevel,
            "level-end" => screen == BotScreen.LevelEnd && !FinishPlaying,
            "gift" => screen == BotScreen.Gift,
            "shop" => Shop.ShopView.instance is { active: true, IsDestroyed: false },
            "settings" => SettingsView.instance is { active: true, IsDestroyed: false },
            "pause" => PauseView.Paused,
            "shop-poor" => _opened && Shop.ShopView.instance is { active: true, IsDestroyed: false },
            "offline" => FlightModeController.Instance is { IsPopupOpen: true },
            "hotel" => screen == BotScreen.Hotel && Loaded,
            "hotel-claimed" => screen == BotScreen.Hotel && _claimed,
            "hotel-bought" => screen == BotScreen.Hotel && _bought,
            _ => false,
        };
    }
}

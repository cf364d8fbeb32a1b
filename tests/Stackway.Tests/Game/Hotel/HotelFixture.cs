using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Hotel;

/// <summary>
/// The real game booted headless with the hotel on and a clock the test moves; the store is prepared
/// in the level scene, then the hotel scene is entered through the scene loader as a player would.
/// </summary>
public sealed class HotelFixture : IDisposable
{
    private readonly TempFolder _tmp = new();
    public readonly HeadlessHost Host = new();
    public readonly LocalPublisherKit Kit;
    public DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <param name="hotelOn">The legacy switch; off, the store never exists.</param>
    public HotelFixture(bool hotelOn = true, bool rewarded = true)
    {
        Runtime.RethrowExceptions = true;
        HotelPeopleSaver.Clock = () => Now;
        Configs.LegacyABTests = new LegacyABTestsConfig { Hotel = hotelOn };
        var o = new Options { DataDir = _tmp.Path, Headless = true, Level = 0 };
        o.KitArgs.AddRange(new[] { "--kit-no-interstitials", "--kit-ad-seconds", "0.2" });
        Kit = GameApp.Boot(o);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && GameBehaviour.Instance?.Run.theBall != null
            && SceneLoader.Instance is { IsLoading: false } && Kit.IsInitialized, 60 * 10));
        Kit.Settings.RewardedAvailable = rewarded;
    }

    public static HotelPeopleSaver Store => HotelPeopleSaver.Instance;
    public static HotelManager Manager => HotelManager.Instance;
    public static CameraHotel Camera => Runtime.FindObjectsOfType<CameraHotel>().Single();
    public static HotelCanvas View => Runtime.FindObjectsOfType<HotelCanvas>().Single();
    public static CoinsBag Bag => Runtime.FindObjectsOfType<CoinsBag>().Single();
    public static HotelCeil Roof => Manager.m_HotelCeil;
    public static float Spacing => Manager.m_RoomsSpacing;

    /// <summary>Houses residents of the given kinds in a room, at its next free slots, as guests already in
    /// before this visit (they do not walk in).</summary>
    public static void House(int room, params int[] kinds)
    {
        foreach (int k in kinds)
        {
            Store.AddCharacter(room, HotelModels.Find(k));
            Store.TakeArrival(room, Store.CharacterCount(room) - 1);
        }
    }

    /// <summary>Moves the wall clock so that the running timer has that many seconds left.</summary>
    public void SecondsLeft(double seconds)
    {
        Now = Now.AddSeconds(Store.GetTimerSecond() - seconds);
        Host.Frame();
    }

    public void Enter()
    {
        SceneLoader.Instance.LoadScene(GameScenes.Hotel, false);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Hotel && SceneLoader.Instance is { IsLoading: false }
            && HotelManager.Instance != null, 60 * 5));
        Host.RunFrames(2);
    }

    /// <summary>A click where the 3D target shows, as the bot's pointer would make it.</summary>
    public void Click(HotelTapTarget target)
    {
        Assert.True(target.ScreenPoint(out var px), target.Name + " is not on screen");
        Host.Input.PointerDown(px);
        Host.Input.PointerUp();
        Host.RunFrames(3);
    }

    public void Press(string button)
    {
        var b = BotScreens.FindButton(button);
        Assert.True(b != null, button + " is not on screen");
        Host.Input.Tap(BotScreens.CentreOf(b));
        Host.RunFrames(2);
    }

    /// <summary>Seconds of game time at the fixed step.</summary>
    public void Wait(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>A vertical drag of the pointer by <paramref name="pixels"/> (down positive), released at the end.</summary>
    public void Drag(float pixels, int frames = 20)
    {
        var from = new Vector2(270, 400);
        Host.Input.Drag(from, from + new Vector2(0, pixels), frames);
        Host.RunFrames(frames + 3);
    }

    public void Dispose()
    {
        Configs.Reset();
        HotelPeopleSaver.Clock = null;
        BootedGameTeardown.Run(Host, _tmp);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Hotel;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>
/// The bot's visit to the hotel, made as a player makes it: it taps the coins bag and claims when the
/// reward is ready (doubled when a video is on offer), scrolls up to the roof and buys a room when it can
/// afford one, then leaves by the exit button. It writes one line per visit.
/// </summary>
internal sealed class BotHotel
{
    /// <summary>Seconds one step may take before the bot goes on without it.</summary>
    public const double StepGiveUp = 15;
    /// <summary>One scroll towards the roof: a drag this far down the screen (pixels), over this many frames.</summary>
    public const float ScrollPixels = 240;
    public const int ScrollFrames = 10;

    private enum Step { Claim, Buy, Leave }

    private Step _step;
    private double _stepSince;
    private int _residents, _coinsBefore, _claimed;
    private HotelPeopleSaver? _store;
    private string _timer = "";

    public bool Visiting { get; private set; }
    /// <summary>Seconds the bot stays once it has nothing left to do: a screenshot of the hotel after a claim or a
    /// purchase is taken before it goes.</summary>
    public double LeaveWait { get; set; }

    /// <summary>The visit's line: residents on arrival, what the claim paid, rooms and coins on leaving, and
    /// the timer panel's text as the bot last saw it.</summary>
    public string Line() => string.Format(CultureInfo.InvariantCulture,
        "{{\"scene\":\"Hotel\",\"residents\":{0},\"rooms\":{1},\"claimed\":{2},\"coins\":{3},\"timer\":{4}}}",
        _residents, _store is { IsDestroyed: false } s ? s._RoomCount : 0, _claimed, GameData.data.Coins,
        "\"" + JsonEncodedText.Encode(_timer) + "\"");

    public void Begin(double now)
    {
        Visiting = true;
        _store = HotelPeopleSaver.Instance;
        _residents = _store?.AllPeopleCount() ?? 0;
        _coinsBefore = GameData.data.Coins;
        _claimed = 0;
        _timer = "";
        _step = Step.Claim;
        _stepSince = now;
        HotelPeopleSaver.OnClaim += Claimed;
        HotelPeopleSaver.OnAddRoom += Bought;
    }

    public void End()
    {
        Visiting = false;
        HotelPeopleSaver.OnClaim -= Claimed;
        HotelPeopleSaver.OnAddRoom -= Bought;
    }

    private void Claimed()
    {
        _claimed = GameData.data.Coins - _coinsBefore;
        if (_step == Step.Claim) _step = Step.Buy;
    }

    private void Bought()
    {
        if (_step == Step.Buy) Leave(Time.UnscaledTime);
    }

    private void Leave(double now)
    {
        _step = Step.Leave;
        _stepSince = now;
    }

    /// <summary>Decides this frame's press, if any.</summary>
    public void Act(double now, BotInput? input)
    {
        // the line is written after the hotel has gone: keep what its panel read
        if (HotelManager.Instance?.m_PanelTimer is { } panel) _timer = panel.Value;
        if (input == null || input.Busy || _store == null || _store.IsDestroyed) return;
        var canvas = Runtime.FindObjectOfType<HotelCanvas>();
        float popup = canvas?.m_ClaimPopup?.Alpha ?? 0;
        // a fading pop-up takes no press
        if (popup > 0 && popup < 1) return;
        if (_step != Step.Leave && now - _stepSince > StepGiveUp)
        {
            _step++;
            _stepSince = now;
        }
        switch (_step)
        {
            case Step.Claim when !_store.CanClaim():
                _step = Step.Buy;
                _stepSince = now;
                return;
            case Step.Claim when popup >= 1:
                var claim = BotScreens.FindButton("ClaimRVButton") ?? BotScreens.FindButton("ClaimButton");
                if (claim != null) input.Click(BotScreens.CentreOf(claim));
                return;
            case Step.Claim:
                if (Runtime.FindObjectOfType<CoinsBag>()?.m_Tap is { } bag && bag.ScreenPoint(out var at)) input.Click(at);
                return;
        }
        // whatever is left open is closed before anything else
        if (popup >= 1)
        {
            if (BotScreens.FindButton("ClosePopupButton") is { } close) input.Click(BotScreens.CentreOf(close));
            return;
        }
        if (_step == Step.Buy)
        {
            var roof = Runtime.FindObjectOfType<HotelCeil>();
            if (roof == null || GameData.data.Coins < roof.GetPrice())
            {
                Leave(now);
                return;
            }
            if (roof.m_BoxCollider is { Tappable: true } button && roof.m_ValidButton is { ActiveInHierarchy: true } && button.ScreenPoint(out var px))
                input.Click(px);
            else
            {
                // the roof is above the view: a drag down the screen raises the view
                var size = Canvas.ScreenSize;
                var from = new Vector2(size.X * 0.5f, size.Y * 0.3f);
                input.Drag(from, from + new Vector2(0, ScrollPixels), ScrollFrames);
            }
            return;
        }
        if (now - _stepSince < LeaveWait) return;
        if (BotScreens.FindButton("ExitButton") is { } exit) input.Click(BotScreens.CentreOf(exit));
    }
}

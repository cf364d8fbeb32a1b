using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using TarvexPackages.Tool;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>
/// The level number during the run, a short result line at the end of the level, and a tap there to
/// go on. The screens of the results replace it; the main menu has its own view.
/// Development builds also take W (win now) and L (lose now) during play.
/// </summary>
public sealed class TitleView : Component
{
    public Color TextColor = Color.White;
    public Color WinColor = Color.FromHex(0xFFC531);
    public Color LoseColor = Color.FromHex(0xFF5B5B);
    /// <summary>Seconds an end screen ignores taps, so the tap that ended the run does not skip it.</summary>
    public float EndTapDelay = 0.6f;

    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool DevKeys = DeviceInfo.IsDevelopmentBuild;

    private Text _level, _hint, _result;
    private GamePhase _shownPhase = (GamePhase)(-1);
    private bool _won;
    private double _endShownAt;
    private bool _leaving;

    protected override void Awake()
    {
        var canvas = UiBuild.Canvas("TitleCanvas", 10, Transform);
        _level = UiBuild.Label("Level", canvas.Transform, "", 110, TextColor, TextAnchor.MiddleCenter, 6)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1000, 160));
        _hint = UiBuild.Label("Hint", canvas.Transform, "Tap to continue", 80, TextColor, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(1000, 140));
        _result = UiBuild.Label("Result", canvas.Transform, "", 120, WinColor, TextAnchor.MiddleCenter, 7)
            .At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1040, 200));
        Tween.To(() => _hint.Color.A, a => _hint.Color = _hint.Color.WithAlpha(a), 0.35f, 0.7f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(_hint);

        GameManager.EventOnWin += OnWin;
        GameManager.EventOnDefeat += OnDefeat;
    }

    private void OnWin() => _won = true;
    private void OnDefeat(bool alreadyLost) => _won = false;

    protected override void OnDestroy()
    {
        GameManager.EventOnWin -= OnWin;
        GameManager.EventOnDefeat -= OnDefeat;
    }

    protected override void Update()
    {
        var fsm = FSMManager.Instance;
        var flow = GameManager.Instance;
        if (fsm == null || flow == null) return;
        Show(fsm.CurrentPhase);

        bool tap = GameTaps.Pressed;
        switch (fsm.CurrentPhase)
        {
            case GamePhase.MAIN_MENU:
                // the menu view starts the level
                break;
            case GamePhase.GAME:
                if (!DevKeys || DevTools.DevCamera.Active) break;
                if (GameInput.GetKeyDown(Key.W))
                {
                    flow.SaveChain(-1);
                    flow.OnWin("stairs");
                }
                else if (GameInput.GetKeyDown(Key.L)) DetectObstacle.RaiseObstacleHit();
                break;
            default:
                if (tap && !_leaving && Engine.Timing.Time.UnscaledTime - _endShownAt >= EndTapDelay)
                {
                    _leaving = true;
                    flow.OnRestart(_won);
                }
                break;
        }
    }

    private void Show(GamePhase phase)
    {
        if (phase == _shownPhase) return;
        _shownPhase = phase;
        int shownLevel = GameData.data.level + 1;
        bool menu = phase == GamePhase.MAIN_MENU, playing = phase == GamePhase.GAME;
        _level.GameObject.SetActive(!menu && !playing);
        _level.Value = $"{Localization.Translate("LEVEL_ID")} {(_won ? shownLevel - 1 : shownLevel)}";
        _level.FontSize = 64;
        _hint.GameObject.SetActive(!playing && !menu);
        _hint.Value = Localization.Translate("TAP_TO_CONTINUE_ID");
        _result.GameObject.SetActive(!menu && !playing);
        _result.Value = Localization.Translate(_won ? "LEVEL_COMPLETE_ID" : "RETRY_ID");
        _result.Color = _won ? WinColor : LoseColor;
        if (!menu && !playing) _endShownAt = Engine.Timing.Time.UnscaledTime;
    }
}

using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>
/// The level number and "Tap to play" over the waiting tower. The menu screen replaces it; the end
/// screens have their own views. Development builds also take W (win now) and L (lose now) during play.
/// </summary>
public sealed class TitleView : Component
{
    public Color TextColor = Color.White;

    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool DevKeys = DeviceInfo.IsDevelopmentBuild;

    private Text _level, _hint;
    private GamePhase _shownPhase = (GamePhase)(-1);
    private bool _revived;

    protected override void Awake()
    {
        var canvas = UiBuild.Canvas("TitleCanvas", 10, Transform);
        _level = UiBuild.Label("Level", canvas.Transform, "", 110, TextColor, TextAnchor.MiddleCenter, 6)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1000, 160));
        _hint = UiBuild.Label("Hint", canvas.Transform, "Tap to play", 80, TextColor, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(1000, 140));
        Tween.To(() => _hint.Color.A, a => _hint.Color = _hint.Color.WithAlpha(a), 0.35f, 0.7f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(_hint);

        GameManager.EventOnRevive += OnRevive;
    }

    // a revive leaves the phase on the end screen's: the tower waits for a tap again
    private void OnRevive()
    {
        _revived = true;
        _shownPhase = (GamePhase)(-1);
    }

    protected override void OnDestroy() => GameManager.EventOnRevive -= OnRevive;

    protected override void Update()
    {
        var fsm = FSMManager.Instance;
        var flow = GameManager.Instance;
        if (fsm == null || flow == null) return;
        Show(fsm.CurrentPhase);

        bool tap = GameTaps.Pressed;
        if (fsm.CurrentPhase == GamePhase.GAME) _revived = false;
        switch (fsm.CurrentPhase)
        {
            case GamePhase.MAIN_MENU:
                if (tap) flow.OnPlay();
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
                if (_revived && tap) flow.OnPlay();
                break;
        }
    }

    private void Show(GamePhase phase)
    {
        if (phase == _shownPhase) return;
        _shownPhase = phase;
        bool menu = phase == GamePhase.MAIN_MENU || _revived, playing = phase == GamePhase.GAME;
        // the title stands for the main menu: the camera shows the menu view while it asks for the tap
        Engine.Rendering.Camera.Main?.GetComponent<Engine.Animation.Animator>()?.SetBool("mainMenu", menu);
        _level.Value = $"Level {GameData.data.level + 1}";
        _level.FontSize = menu ? 110 : 64;
        // over the end screens the title steps aside
        _level.GameObject.SetActive(menu || playing);
        _hint.GameObject.SetActive(menu);
        _hint.Value = "Tap to play";
    }
}

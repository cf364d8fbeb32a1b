using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>
/// The won-level screen when the reward screen is off: an optional interstitial first, then the title's
/// entrance and the continue button; a collected gift goes to the gift scene instead.
/// </summary>
public sealed class SuccessView : GamePhaseView<SuccessView>
{
    // built in Awake
    public RectTransform m_LevelClearTxt = null!;
    public GameObject continueTxt = null!;
    public GameObject continueButton = null!;
    /// <summary>The level's run, whose gift sends the win to the gift scene first; the scene hands it over.</summary>
    public Character.RunState Run = null!;

    /// <summary>The end screens' looks; the scene hands them over before the wake-up.</summary>
    public EndScreenData Data { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>Every scene change goes through it; the scene hands it over before the wake-up.</summary>
    public SceneLoader Loader { get; set; } = null!;

    protected override void Awake()
    {
        m_GamePhase = GamePhase.SUCCESS;
        Build();
        base.Awake();
        // the automatic continue goes on from here, or hands the way on back to the player
        if (Flow == null) return;
        Flow.AutoContinued += OnContinueButton;
        Flow.AutoContinueHandedOver += ManualContinue;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (Flow == null) return;
        Flow.AutoContinued -= OnContinueButton;
        Flow.AutoContinueHandedOver -= ManualContinue;
    }

    private bool GiftWaiting => Configs.Gift.active && Run is { isGiftCollected: true };

    /// <summary>The phase change brings the view; it stays hidden while an interstitial plays.</summary>
    public override void Show()
    {
        if (Configs.Ads.fs_before_success_view_active && Orbisk.IsInterstitialAvailable())
            Orbisk.ShowInterstitial("fs_before_success_view", false, ShowView);
        else ShowView();
    }

    public void ShowView()
    {
        if (IsDestroyed) return;
        base.Show();
        if (GiftWaiting)
        {
            Progress.Save(SavePoint.LevelLeft);
            Loader.LoadScene(SceneNames.Gift, false);
            return;
        }
        var title = m_LevelClearTxt;
        Tween.KillTweensOf(title);
        title.LocalScale = Vector2.Zero;
        Tween.To(() => title.LocalScale, s => title.LocalScale = s, Vector2.One, 0.5f).SetEase(Ease.OutQuad).SetTarget(title);
        if (Configs.LegacyABTests.AutoFS)
        {
            continueTxt.SetActive(false);
            continueButton.SetActive(false);
        }
    }

    /// <summary>The continue button; the automatic continue calls it too. With a gift the gift scene is already loading.</summary>
    public void OnContinueButton()
    {
        if (GiftWaiting) return;
        Flow.OnRestart(true);
    }

    /// <summary>The automatic continue hands over to the player: bring the prompt back.</summary>
    public void ManualContinue()
    {
        if (GiftWaiting || !Configs.LegacyABTests.AutoFS) return;
        continueTxt.SetActive(true);
        continueButton.SetActive(true);
    }

    private void Build()
    {
        var d = Data;
        EndUi.ScreenCanvas(GameObject, d.Dim);
        var title = UiBuild.Label("LevelClear", Transform, EndUi.T("LEVEL_COMPLETE_ID"), 130, d.Yellow, TextAnchor.MiddleCenter, 10)
            .At(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1040, 240));
        m_LevelClearTxt = title.RectTransform;
        var button = EndUi.Big("ContinueButton", Transform, EndUi.T("CONTINUE_ID"), d.Green, new Vector2(0.5f, 0), new Vector2(0, 420),
            new Vector2(640, 180), OnContinueButton);
        button.Primary = true;
        continueButton = EndUi.RootOf(button);
        continueTxt = button.GetComponentInChildren<Text>()!.GameObject; // a Big button has its caption
    }
}

using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;

namespace Stackway.UI;

/// <summary>Skips the current level after a rewarded video.</summary>
public sealed class SkipButton : Component
{
    public const string RvPlacement = "rv_skip";

    public Button? m_button;
    public GameObject? m_buttonLoadingRV;
    /// <summary>The scene loader; the menu hands it over.</summary>
    public SceneLoader Loader { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    protected override void Awake()
    {
        // References already set are kept; with no button found, no click is wired.
        m_button ??= GetComponent<Button>();
        m_buttonLoadingRV ??= Transform.Find("Loading")?.GameObject;
        m_button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable() => Orbisk.ReportRewardedVideoButtonShown(RvPlacement);

    private void OnClick()
    {
        var ads = Configs.Ads;
        OrbiskRVButtonHelper.OnRVButtonClicked(RvPlacement, m_button, m_buttonLoadingRV, _SkipLevel,
            ads.rv_skip_alwaysReplaceWithFS, ads.rv_skip_canDowngradeToFS, "fs_rv_skip", "fs_downgrade_skip");
    }

    public void _SkipLevel(bool completed)
    {
        if (!completed) return;
        Progress.SkipLevel();
        Loader?.LoadScene(SceneNames.Main, false);
    }
}

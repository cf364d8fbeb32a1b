using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Services;

namespace Stackway.UI;

/// <summary>The menu's grow offer: after a rewarded video, characters are stacked on the waiting tower.</summary>
public sealed class GrowButton : Component
{
    /// <summary>The skin shop, whose owned skins the tower grows with; the menu hands it over.</summary>
    public ISkinShop Shop { get; set; } = null!;

    public const string RvPlacement = "rv_tower";

    public Button? m_button;
    public GameObject? m_buttonLoadingRV;
    /// <summary>The level builder whose waiting tower grows, from its characters; the menu hands it over.</summary>
    public GameBehaviour? Level;

    protected override void Awake()
    {
        m_button ??= GetComponent<Button>();
        m_buttonLoadingRV ??= Transform.Find("Loading")?.GameObject;
        m_button?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        var ads = Configs.Ads;
        OrbiskRVButtonHelper.OnRVButtonClicked(RvPlacement, m_button, m_buttonLoadingRV, _GrowTower,
            ads.rv_tower_alwaysReplaceWithFS, ads.rv_tower_canDowngradeToFS, "fs_rv_tower", "fs_downgrade_tower");
    }

    public void _GrowTower(bool completed)
    {
        // the video may end after the scene has gone
        if (!completed || IsDestroyed) return;
        GameObject.SetActive(false);
        var level = Level;
        if (level != null && level.Run.theChain.Count > 0 && level.ballPrefabs.Length > 0)
        {
            int count = Configs.GameSettings.start_bigger_add_chars;
            for (int i = 0; i < count; i++) StackOne(level, i + 1 == count);
        }
        MenuView.Instance?.Show();
    }

    /// <summary>One character on top of the tower: an owned skin, or the worn one for the last.</summary>
    private void StackOne(GameBehaviour level, bool last)
    {
        var owned = Shop?.getUnlockedSkins();
        int a = 0;
        if (owned is { Count: > 0 })
        {
            // the last owned skin of the list is never drawn
            int k = GameRandom.Range(0, owned.Count - 1);
            a = owned[k];
        }
        int templates = level.ballPrefabs.Length;
        int skin = last ? GameData.data.skinID : a;
        skin = ((skin % templates) + templates) % templates;

        var chain = level.Run.theChain;
        var top = chain[0];
        var ball = level.ballPrefabs[skin].Instantiate(top.Transform).GetComponent<Ball>()!; // every character template is a Ball
        ball.Transform.LocalPosition = new System.Numerics.Vector3(0, level.ballHeight, 0);
        ball.m_ParentAnimator?.SetTrigger("follow");
        ball.next = top;
        if (ball.m_Animator != null)
        {
            ball.m_Animator.SetTrigger("wobble");
            ball.m_Animator.SetFloat("wobbleOffset", GameRandom.Range(0f, 1f));
        }
        chain.Insert(0, ball);
    }
}

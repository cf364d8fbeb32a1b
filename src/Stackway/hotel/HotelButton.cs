using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Hotel;

/// <summary>The menu's door to the hotel: there only while the hotel is on and unlocked; its ring fills as the reward timer runs.</summary>
public sealed class HotelButton : Component
{
    public string m_ToLoad = GameManager.HotelScene;
    public Image? m_Filled;
    public Button? m_Button;
    public HotelPeopleSaver? m_HotelPeopleSaver;
    /// <summary>The scene loader; the menu hands it over with the store.</summary>
    public SceneLoader? Loader;

    private bool _removed;

    protected override void Start()
    {
        if (!Configs.LegacyABTests.Hotel)
        {
            Remove();
            return;
        }
        if (m_HotelPeopleSaver == null || !m_HotelPeopleSaver.IsUnlocked())
        {
            Remove();
            return;
        }
        m_Button?.OnClick.AddListener(Load);
    }

    private void Remove()
    {
        _removed = true;
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (_removed || m_Filled == null || m_HotelPeopleSaver == null || m_HotelPeopleSaver.IsDestroyed) return;
        m_Filled.FillAmount = m_HotelPeopleSaver.CurrentTimerCollect / m_HotelPeopleSaver.m_TimerCollect;
    }

    public void Load() => Loader?.LoadScene(m_ToLoad, false);

    /// <summary>The round button in the menu's top-right corner, across from the gear: a ring that fills, the building in it.</summary>
    public static GameObject Build(Transform parent, MenuTuning t, HotelPeopleSaver? store, SceneLoader? loader)
    {
        float size = t.SettingsSize;
        var place = t.SettingsPlace * new Vector2(-1, 1);
        var ring = UiBuild.Panel("HotelButton", parent, Color.White, size / 2).At(new Vector2(1, 1), place, new Vector2(size));
        var track = UiBuild.Panel("Track", ring.Transform, MenuView.Darker(t.Pink), size / 2 - 6).Filling(6);
        track.RaycastTarget = false;
        var fill = UiBuild.Panel("Fill", ring.Transform, Color.FromHex(0xFFD23F), size / 2 - 6).Filling(6);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0;
        var face = UiBuild.Panel("Face", ring.Transform, t.Pink, size / 2 - 24).Filling(24);
        face.RaycastTarget = false;
        HotelIcon.Add("Icon", face.Transform, HotelIconKind.Building, Color.White).Filling(size * 0.17f);
        var button = ring.GameObject.AddComponent<Button>();
        var hb = ring.GameObject.AddComponent<HotelButton>();
        hb.m_Filled = fill;
        hb.m_Button = button;
        hb.m_HotelPeopleSaver = store;
        hb.Loader = loader;
        return ring.GameObject;
    }
}

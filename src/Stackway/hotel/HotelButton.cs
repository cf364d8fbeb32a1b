using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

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
    /// <summary>The note under the ring, up while the guests' pay waits to be claimed.</summary>
    public GameObject? m_PaidNote;
    public const string PaidNoteKey = "HOTEL_PAID_NOTE_ID";

    /// <summary>
    /// Set with the Destroy request, so an Update that still arrives afterwards leaves the ring
    /// alone.
    /// </summary>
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
        if (_removed || m_HotelPeopleSaver == null || m_HotelPeopleSaver.IsDestroyed) return;
        if (m_Filled != null) m_Filled.FillAmount = m_HotelPeopleSaver.CurrentTimerCollect / m_HotelPeopleSaver.m_TimerCollect;
        bool paid = m_HotelPeopleSaver.CanClaim();
        if (m_PaidNote != null && m_PaidNote.ActiveSelf != paid) m_PaidNote.SetActive(paid);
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
        // a pill beside the ring, on its left, level with its top: the strip above the level badges is free there
        var note = UiBuild.Panel("PaidNote", ring.Transform, Color.FromHex(0xFFD23F), t.PaidNoteSize.Y / 2)
            .At(new Vector2(0, 1), new Vector2(-t.PaidNoteGap, 0), t.PaidNoteSize);
        note.RectTransform.Pivot = new Vector2(1, 1);
        note.RaycastTarget = false;
        var noteText = UiBuild.Label("Text", note.Transform, Tr.Translate(PaidNoteKey), t.PaidNoteTextSize, t.Navy).Filling(12);
        noteText.WordWrap = false;
        noteText.AutoSize = true;
        note.GameObject.SetActive(false);
        var button = ring.GameObject.AddComponent<Button>();
        var hb = ring.GameObject.AddComponent<HotelButton>();
        hb.m_PaidNote = note.GameObject;
        hb.m_Filled = fill;
        hb.m_Button = button;
        hb.m_HotelPeopleSaver = store;
        hb.Loader = loader;
        return ring.GameObject;
    }
}

using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.DevTools;

/// <summary>
/// The local kit's cohort debug menu: every configuration record with its values, one at a time; its
/// switches turn on and off, and the level reloads to take them in. Over everything but the overlay.
/// </summary>
public sealed class KitCohortMenu : Component
{
    public const int SortOrder = 1500;
    public const float Width = 1000;
    public static readonly Color Dim = new(0, 0, 0, 0.6f), PanelColor = Color.FromHex(0x1E2140), ButtonColor = Color.FromHex(0x4A90E2);

    public static KitCohortMenu? Current => Runtime.FindObjectOfType<KitCohortMenu>();

    /// <summary>Opens the menu, or keeps the one already open.</summary>
    public static KitCohortMenu Open()
    {
        if (Current is { } open) return open;
        var canvas = UiBuild.Canvas("KitCohortMenu", SortOrder);
        return canvas.GameObject.AddComponent<KitCohortMenu>();
    }

    public void Close() => GameObject.Destroy(GameObject);

    /// <summary>Closes the menu and loads the level again, which reads the switches anew.</summary>
    public void ReloadLevel()
    {
        Close();
        SceneLoader.Instance?.LoadScene(SceneNames.Main, false);
    }

    protected override void Awake()
    {
        // the dim layer takes every tap, so nothing under the menu reacts
        UiBuild.Panel("Dim", Transform, Dim).Filling();
        var panel = UiBuild.Panel("Panel", Transform, PanelColor, 32);
        UiBuild.Label("Title", panel.Transform, "Cohort debug menu", 52, Color.White)
            .At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(Width - 40, 70));
        var records = UiBuild.Element("Config", panel.Transform).GameObject.AddComponent<ConfigPanel>();
        records.Width = Width - 40;
        records.Columns = 3;
        records.ShowValues = true;
        records.Build();
        var reload = UiBuild.Button("ReloadButton", panel.Transform, "Reload level", ButtonColor, Color.White, ReloadLevel, 40);
        var close = UiBuild.Button("CloseButton", panel.Transform, "Close", ConfigPanel.Off, Color.White, Close, 40);
        void Layout()
        {
            records.At(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(records.Width, records.Height));
            float bottom = 110 + records.Height + 24;
            reload.At(new Vector2(0, 1), new Vector2(20, -bottom), new Vector2(Width / 2 - 30, 100));
            close.At(new Vector2(1, 1), new Vector2(-20, -bottom), new Vector2(Width / 2 - 30, 100));
            panel.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, bottom + 124));
        }
        records.Resized += Layout;
        Layout();
    }
}

using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.UI;

namespace Stackway.Shop;

/// <summary>Which skins the shop's pages hold, in pager order.</summary>
public sealed class ShopData
{
    /// <summary>Page 0 holds the everyday skins the reward screen gives first; page 1 the rarer ones.</summary>
    public int[][] Pages =
    {
        new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        new[] { 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 },
    };
    /// <summary>What a fresh install owns.</summary>
    public int[] StartingSkins = { 0, 1, 2, 3, 4, 7 };
}

/// <summary>
/// The skin shop, and the registry of owned skins that the road builder, the revive, the grow offer and
/// the reward screen ask. Owned ids live in the stored settings under "skins", in the order obtained.
/// </summary>
public partial class ShopView : ViewScript
{
    public const string SkinsKey = "skins";

    public static ShopView instance;
    public static ShopData Data = new();

    public SkinGrid[] grids = Array.Empty<SkinGrid>();
    public List<int> skins = new();
    public SkinGrid grid;
    public int gridIndex;

    protected override void Awake()
    {
        instance = this;
        BuildGrids();
        // ready from the moment it wakes: the level builder asks for owned skins before any start step
        LoadSkins();
        base.Awake();
        GameBehaviour.UnlockedSkins = getUnlockedSkins;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        GameBehaviour.UnlockedSkins = null;
    }

    /// <summary>The pages and their boxes, one per skin id of <see cref="Data"/>.</summary>
    private void BuildGrids()
    {
        if (grids.Length > 0) return;
        var pages = Data.Pages;
        grids = new SkinGrid[pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            var page = new GameObject("Page" + p, Transform).AddComponent<SkinGrid>();
            page.boxes = new SkinBox[pages[p].Length];
            for (int b = 0; b < pages[p].Length; b++)
            {
                var box = new GameObject("Box" + pages[p][b], page.Transform).AddComponent<SkinBox>();
                box.id = pages[p][b];
                page.boxes[b] = box;
            }
            grids[p] = page;
        }
        grid = grids.Length > 0 ? grids[0] : null;
    }

    protected override void Start()
    {
        LoadSkins();
        if (!skins.Contains(0)) skins.Add(0);
        SaveSkins();
    }

    public void LoadSkins()
    {
        skins = new List<int>();
        var stored = StoredSettings.GetString(SkinsKey, "");
        foreach (var entry in stored.Split(','))
        {
            if (entry.Length == 0) continue;
            // written only by SaveSkins; anything else is skipped rather than taking the shop down
            if (int.TryParse(entry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) skins.Add(id);
        }
    }

    public void SaveSkins()
    {
        StoredSettings.SetString(SkinsKey, string.Join(",", skins.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        StoredSettings.Save();
        GameBehaviour.saveState();
    }

    /// <summary>A fresh install: the starting skins, wearing skin 0.</summary>
    public void ResetSkins()
    {
        skins = new List<int>(Data.StartingSkins);
        SaveSkins();
        GameData.data.skinID = 0;
        GameBehaviour.saveState();
    }

    /// <summary>Owned ids in page and box order; skins on no page are left out.</summary>
    public List<int> getUnlockedSkins()
    {
        var owned = new List<int>();
        foreach (var g in grids)
            foreach (var box in g.boxes)
                if (skins.Contains(box.id)) owned.Add(box.id);
        return owned;
    }

    /// <summary>The first page holding the skin; 0 when none does.</summary>
    public int FindGridIndex(int skinID)
    {
        for (int i = 0; i < grids.Length; i++)
            foreach (var box in grids[i].boxes)
                if (box.id == skinID) return i;
        return 0;
    }

    public SkinBox getSkinBox(int skinID)
    {
        foreach (var g in grids)
            foreach (var box in g.boxes)
                if (box.id == skinID) return box;
        return null;
    }

    /// <summary>The box nearest the end of the page whose skin is not owned, or null.</summary>
    public SkinBox GetLastLockedHuman(int gridIndex)
    {
        if (gridIndex < 0 || gridIndex >= grids.Length) return null;
        var boxes = grids[gridIndex].boxes;
        for (int i = boxes.Length - 1; i >= 0; i--)
            if (!skins.Contains(boxes[i].id)) return boxes[i];
        return null;
    }

    public void UnlockSkin(int id)
    {
        skins.Add(id);
        SaveSkins();
        SetupGrid();
    }
}

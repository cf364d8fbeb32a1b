using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Level.Looks;
using Stackway.Services;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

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

    /// <summary>Boxes per row of a page; the rows follow from the page's length. Four across leaves the top
    /// of the screen to the character the camera faces.</summary>
    public int Columns = 4;
    /// <summary>One box's side and the gap between boxes, canvas units.</summary>
    public float BoxSize = 196f, BoxGap = 28f;
    /// <summary>Kept clear at the bottom for the kit's banner (150 units high).</summary>
    public float BottomInset = 165f;
    /// <summary>Height of the board at the bottom of the screen that holds the pages, the dots and the buttons.</summary>
    public float BoardHeight = 1150f;
    /// <summary>Where the pages' strip sits on the board (its bottom edge), and its height.</summary>
    public float StripBottom = 470f, StripHeight = 660f;
    /// <summary>Height of the unlock button's face.</summary>
    public float UnlockHeight = 180f;
    /// <summary>Where the line that says why the price differs from page to page sits (its centre), and its type size.</summary>
    public float PriceNoteY = 394f, PriceNoteSize = 40f;
    /// <summary>Seconds the hint over a tapped locked box stays up, and its type size.</summary>
    public float LockedHintSeconds = 1.8f, LockedHintSize = 46f;
    /// <summary>Room the pages' mask leaves above and below the strip: a bounce pops a box a fifth larger.</summary>
    public float PopRoom = 40f;
    /// <summary>Coins Left Alt + C hands out in the shop (development builds), for trying the unlock.</summary>
    public int DevCoins = 1000;
    /// <summary>Seconds the confetti of an unlock stays up.</summary>
    public float ConfettiSeconds = 1.4f;
    /// <summary>Seconds after the level scene starts that --shop opens the shop.</summary>
    public float OpenAtStartDelay = 0.8f;
    /// <summary>Stars of an unlock's burst, their size (canvas units), launch speed (units a second) and life (seconds).</summary>
    public int Stars = 24;
    public float StarSize = 96f, StarSpeed = 1400f, StarLife = 1.5f;

    public Color Navy = Color.FromHex(0x2B2F5A), Green = Color.FromHex(0x3DDC84), Yellow = Color.FromHex(0xFFC531),
        Blue = Color.FromHex(0x4A90E2), Red = Color.FromHex(0xFF5B5B);
    /// <summary>A box's face, and the board behind the pages.</summary>
    public Color BoxFace = Color.FromHex(0xEEF0FF), Board = Color.FromHex(0x2B2F5A).WithAlpha(0.94f);
}

/// <summary>
/// The skin shop, and the registry of owned skins that the road builder, the revive, the grow offer and
/// the reward screen ask. Owned ids live in the stored settings under "skins", in the order obtained.
/// </summary>
public partial class ShopView : ViewScript<ShopView>, ISkinShop
{
    public const string SkinsKey = "skins";

    public static ref ShopView? instance => ref instanceSlot.Ref;
    private static readonly GameLocal<ShopView?> instanceSlot = new();
    /// <summary>Pages, layout and colours; the scene hands them over before the wake-up.</summary>
    public ShopData Data { get; set; } = new();
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    /// <summary>Open the shop once, a moment after the next level scene starts (the command line's --shop).</summary>
    public static ref bool OpenAtStart => ref OpenAtStartSlot.Ref;
    private static readonly GameLocal<bool> OpenAtStartSlot = new();

    // the screen's parts are built in Awake
    public Button unlockButton = null!;
    public SkinGrid[] grids = Array.Empty<SkinGrid>();
    public bool unlocking;
    public Text unlockPriceLabel = null!;
    public const string NextPriceKey = "SHOP_PRICE_HINT_ID", MissingKey = "SHOP_COINS_MISSING_ID";
    /// <summary>Seconds the line over the button says how many coins are missing.</summary>
    public const float MissingSeconds = 2.5f;
    private static readonly Color PriceNoteColor = Color.White.WithAlpha(0.85f), MissingColor = Color.FromHex(0xFFD84D);
    /// <summary>Under the pages, over the unlock button: what the page's next unlock costs, or the coins missing.</summary>
    public Text priceNote = null!;
    /// <summary>Over the unlock button while it cannot be paid for: a tap there shakes it.</summary>
    public Button poorUnlock = null!;
    private Vector2 _unlockHome;
    private double _missingSince = -1;
    /// <summary>The bubble over a tapped locked box that says how it is won.</summary>
    public RectTransform lockedHint = null!;
    public List<int> skins = new();
    public List<int> randomIndex = new();
    /// <summary>The page shown; null only when there are no pages.</summary>
    public SkinGrid? grid;
    public int gridIndex;
    public int price;
    public Text coinTxt = null!;
    public SkinPicker picker = null!;
    public List<GameObject> StoreAlerts = new();
    public StarParty starParty = null!;
    /// <summary>The level builder whose waiting tower wears the skins; the scene hands it over once it has made it.</summary>
    public GameBehaviour? Level;

    protected override void Awake()
    {
        instance = this;
        BuildScreen();
        // ready from the moment it wakes: the level builder asks for owned skins before any start step
        LoadSkins();
        base.Awake();
        GameBehaviour.UnlockedSkins = getUnlockedSkins;
        AnalyticsHelper.SkinGridOf = FindGridIndex;
        AnalyticsHelper.CurrentSkinPrice = () => price;
        GameData.EventOnCoinIncrease += OnCoins;
    }

    protected override void OnDestroySpecific()
    {
        GameData.EventOnCoinIncrease -= OnCoins;
        if (instance != this) return;
        instance = null;
        GameBehaviour.UnlockedSkins = null;
        AnalyticsHelper.SkinGridOf = _ => -1;
        AnalyticsHelper.CurrentSkinPrice = () => 0;
    }

    protected override void Start()
    {
        LoadSkins();
        if (!skins.Contains(0)) skins.Add(0);
        SaveSkins();
        UseIcons(SkinIcons.For(Level?.ballPrefabs ?? LevelTemplates.Shared.ballPrefabs));
        SetupGrid();
        picker.Init();
        if (OpenAtStart)
        {
            OpenAtStart = false;
            // after the tower stands, so the camera has someone to fly to
            StartRoutine(OpenSoon());
        }
    }

    private System.Collections.IEnumerator OpenSoon()
    {
        yield return new Engine.Timing.WaitForSecondsRealtime(Data.OpenAtStartDelay);
        Show();
    }

    private void OnCoins(int _) => OnChangeCoins();

    public override void Show()
    {
        Services.AnalyticsHelper.Instance.SkinShopView();
        if (SkinBox.DevModifier()) ResetSkins();
        gridIndex = FindGridIndex(GameData.data.skinID);
        picker.Setup(gridIndex);
        SelectGrid(gridIndex);
        coinTxt.Value = CoinText(GameData.data.Coins);
        Platform.Orbisk.HideCrossPromo();
        bool wasShown = active;
        base.Show();
        // shown again while open: a second "shop" would wait in the camera and pull it back after closing
        if (wasShown) return;
        UI.MenuView.Instance?.Hide();
        CameraTrigger("shop");
    }

    public override void Hide()
    {
        if (unlocking) return;
        bool wasShown = active;
        HideLockedHint();
        base.Hide();
        // the first hide, at wake-up, leaves the menu and the camera alone
        if (!wasShown) return;
        UI.MenuView.Instance?.Show();
        var camera = Engine.Rendering.Camera.Main?.GetComponent<Engine.Animation.Animator>();
        camera?.ResetTrigger("shop");
        camera?.SetTrigger("follow");
    }

    protected override void Update()
    {
        base.Update();
        if (!active) return;
        if (poorUnlock != null && unlockButton != null)
        {
            bool poor = !unlocking && randomIndex.Count > 0 && GameData.data.Coins < price;
            if (poorUnlock.GameObject.ActiveSelf != poor) poorUnlock.GameObject.SetActive(poor);
        }
        if (_missingSince >= 0 && Time.UnscaledTime - _missingSince > MissingSeconds) ShowPriceNote();
        if (GameInput.GetKeyDown(Key.Escape)) Hide();
        else if (SkinBox.DevModifier() && GameInput.GetKeyDown(DevTools.DevKeyMap.ShopCoins))
        {
            Progress.AddCoins(Data.DevCoins);
            Progress.Save(SavePoint.DevCoins);
        }
    }

    private static void CameraTrigger(string name)
        => Engine.Rendering.Camera.Main?.GetComponent<Engine.Animation.Animator>()?.SetTrigger(name);

    /// <summary>Whether the next random unlock of some page can be paid for now (the menu's badge).</summary>
    public bool UnlockAffordable
    {
        get
        {
            foreach (var page in grids)
            {
                var (locked, owned) = Count(page);
                if (locked.Count > 0 && GameData.data.Coins >= PriceFor(owned)) return true;
            }
            return false;
        }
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

    /// <summary>The owned skins into the stored settings, written with the progress.</summary>
    public void SaveSkins(SavePoint at = SavePoint.SkinsChanged)
    {
        StoredSettings.SetString(SkinsKey, string.Join(",", skins.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        Progress.Save(at);
    }

    /// <summary>A fresh install: the starting skins, wearing skin 0.</summary>
    public void ResetSkins()
    {
        skins = new List<int>(Data.StartingSkins);
        GameData.data.skinID = 0;
        SaveSkins();
    }

    /// <summary>
    /// A fresh install started outside the level scene (the command line's --level): the starting skins
    /// and skin 0 go straight into storage, since no shop is awake to reset them.
    /// </summary>
    public static void WriteStartingSkins(ShopData d)
    {
        StoredSettings.SetString(SkinsKey, string.Join(",", d.StartingSkins.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        StoredSettings.Save();
        GameData.data.skinID = 0;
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

    public bool IsOpen => active && !IsDestroyed;

    public void Open() => Show();

    public SkinOffer? SkinOf(int id) => Offer(getSkinBox(id));

    public SkinOffer? LastLocked(int page) => Offer(GetLastLockedHuman(page));

    private static SkinOffer? Offer(SkinBox? box) => box == null ? null : new SkinOffer(box.id, () => box.Icon);

    public SkinBox? getSkinBox(int skinID)
    {
        foreach (var g in grids)
            foreach (var box in g.boxes)
                if (box.id == skinID) return box;
        return null;
    }

    /// <summary>The box nearest the end of the page whose skin is not owned, or null.</summary>
    public SkinBox? GetLastLockedHuman(int gridIndex)
    {
        if (gridIndex < 0 || gridIndex >= grids.Length) return null;
        var boxes = grids[gridIndex].boxes;
        for (int i = boxes.Length - 1; i >= 0; i--)
            if (!skins.Contains(boxes[i].id)) return boxes[i];
        return null;
    }

    public void UnlockSkin(int id)
    {
        // a bought skin is owned from the payment on, before its box opens
        if (!skins.Contains(id)) skins.Add(id);
        SaveSkins();
        SetupGrid();
        picker?.ShowNav();
    }
}

using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level.Looks;
using Stackway.UI;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.Shop;

public partial class ShopView
{
    public const int SortOrder = 40;

    /// <summary>
    /// One dot per page, filled once by BuildScreen; a dot's index is its page's index in grids,
    /// which lets RefreshDots compare it with gridIndex.
    /// </summary>
    private readonly List<Image> _dots = new();

    /// <summary>
    /// Anchor points as fractions of the parent, with y running upwards, so offsets from Top are
    /// negative and offsets from Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The panel: the coin counter and the close button at the top, the character the camera faces in
    /// between, and at the bottom a board with the pages, the page dots, the arrows and the unlock button.
    /// </summary>
    private void BuildScreen()
    {
        if (grids.Length > 0) return;
        var d = Data;
        var canvas = UiBuild.Canvas("ShopCanvas", SortOrder, Transform);
        container = canvas.GameObject;
        fade = canvas.GameObject.AddComponent<CanvasGroup>();
        var root = canvas.Transform;

        // catches every tap, so none reaches the waiting level behind the shop
        UiBuild.Panel("Blocker", root, Color.Clear).Filling();

        var title = UiBuild.Label("Title", root, Localization.Translate("SHOP_ID"), 96, Color.White, TextAnchor.MiddleCenter, 7)
            .At(Top, new Vector2(0, -70), new Vector2(520, 140));
        title.GameObject.AddComponent<Translator>().key = "SHOP_ID";

        var close = RaisedButton("CloseButton", root, d.Red, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(140, 140), 70);
        Cross(Face(close), Color.White);
        close.OnClick.AddListener(Hide);

        var coins = UiBuild.Panel("Coins", root, d.Navy.WithAlpha(0.85f), 50).At(new Vector2(1f, 1f), new Vector2(-40, -50), new Vector2(330, 120));
        coinTxt = UiBuild.Label("CoinText", coins.Transform, CoinText(0), 66, Color.White, TextAnchor.MiddleCenter, 5);
        coinTxt.RectTransform.Fill(10);

        var board = UiBuild.Panel("Board", root, d.Board, 70);
        var brt = board.RectTransform;
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = new Vector2(1f, 0f);
        brt.Pivot = new Vector2(0.5f, 0f);
        brt.AnchoredPosition = new Vector2(0, -70);
        brt.SizeDelta = new Vector2(0, d.BoardHeight + 70);

        // the pages slide inside a window as wide as the layout; the strip is what the pager moves. The mask
        // only has to cut at the sides: above and below it leaves room for a box the roll pops larger
        var mask = UiBuild.Element("PagesMask", root).Place(Bottom, new Vector2(0, d.StripBottom - d.PopRoom), new Vector2(1080, d.StripHeight + 2 * d.PopRoom));
        mask.GameObject.AddComponent<RectMask>();
        var viewport = UiBuild.Panel("Pages", mask.Transform, Color.Clear).At(Bottom, new Vector2(0, d.PopRoom), new Vector2(1080, d.StripHeight));
        var strip = UiBuild.Element("Strip", viewport.Transform);
        strip.AnchorMin = strip.AnchorMax = strip.Pivot = new Vector2(0f, 0.5f);
        strip.SizeDelta = new Vector2(1080, d.StripHeight);
        BuildGrids(strip.Transform);

        picker = viewport.GameObject.AddComponent<SkinPicker>();
        picker.shop = this;
        picker.rTRN = strip;
        picker.shopRect = viewport.RectTransform;
        picker.closeButton = close;

        var dots = UiBuild.Element("Dots", root).Place(Bottom, new Vector2(0, d.StripBottom - 40), new Vector2(600, 40));
        for (int i = 0; i < grids.Length; i++)
        {
            var dot = UiBuild.Panel("Dot" + i, dots.Transform, Color.White, 14)
                .At(Centre, new Vector2((i - (grids.Length - 1) / 2f) * 56, 0), new Vector2(28, 28));
            dot.RaycastTarget = false;
            _dots.Add(dot);
        }

        picker.leftButton = RaisedButton("LeftButton", root, d.Blue, Bottom, new Vector2(-390, d.BottomInset + 12), new Vector2(170, 170), 60);
        Arrow(Face(picker.leftButton), -1);
        picker.leftButton.OnClick.AddListener(picker.LeftButtonTapped);
        picker.rightButton = RaisedButton("RightButton", root, d.Blue, Bottom, new Vector2(390, d.BottomInset + 12), new Vector2(170, 170), 60);
        Arrow(Face(picker.rightButton), 1);
        picker.rightButton.OnClick.AddListener(picker.RightButtonTapped);

        unlockButton = RaisedButton("UnlockButton", root, d.Green, Bottom, new Vector2(0, d.BottomInset), new Vector2(520, d.UnlockHeight), 56);
        unlockButton.OnClick.AddListener(UnlockRandomButtonTapped);
        var caption = UiBuild.Label("Caption", Face(unlockButton), Localization.Translate("UNLOCK_RANDOM_ID"), 56, Color.White, TextAnchor.MiddleCenter, 5)
            .At(Top, new Vector2(0, -14), new Vector2(500, 76));
        caption.AutoSize = true;
        caption.WordWrap = false;
        caption.GameObject.AddComponent<Translator>().key = "UNLOCK_RANDOM_ID";
        unlockPriceLabel = UiBuild.Label("Price", Face(unlockButton), CoinText(0), 62, Color.White, TextAnchor.MiddleCenter, 5)
            .At(Bottom, new Vector2(0, 16), new Vector2(500, 78));

        _unlockHome = RectTransform.Of(unlockButton.GameObject).AnchoredPosition;
        // a disabled button takes no tap: this one, over it while the coins fall short, says so
        var poor = UiBuild.Element("PoorUnlock", unlockButton.Transform).Fill();
        poor.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        poorUnlock = poor.GameObject.AddComponent<Button>();
        poorUnlock.PressedScale = 1f;
        poorUnlock.OnClick.AddListener(PoorUnlockTapped);

        // the same button costs little on a page just begun and much on one nearly done: say what the next costs
        priceNote = UiBuild.Label("PriceNote", root, NextPriceText(PriceFor(0)), d.PriceNoteSize, PriceNoteColor, TextAnchor.MiddleCenter, 3)
            .At(Bottom, new Vector2(0, d.PriceNoteY - 26), new Vector2(1000, 52));
        priceNote.AutoSize = true;
        priceNote.WordWrap = false;

        var badge = UiBuild.Panel("StoreAlert", Face(unlockButton), d.Red, 35).At(new Vector2(1f, 1f), new Vector2(20, 20), new Vector2(70, 70));
        badge.RaycastTarget = false;
        UiBuild.Label("Mark", badge.Transform, "!", 56, Color.White, TextAnchor.MiddleCenter, 4).Filling();
        badge.GameObject.AddComponent<ScaleUIEffect>();
        StoreAlerts.Add(badge.GameObject);

        lockedHint = LockedHint(root);

        var stars = UiBuild.Element("Stars", root).Place(Top, new Vector2(0, -560), new Vector2(10, 10));
        starParty = stars.GameObject.AddComponent<StarParty>();
        starParty.star = StarParty.StarTemplate(d.StarSize, d.StarSpeed, d.StarLife);
        starParty.parentTRN = stars.Transform;
        starParty.amount = d.Stars;
    }

    /// <summary>A yellow bubble with a pointer under it, placed in canvas units from the bottom-left; hidden until a locked box is tapped.</summary>
    private RectTransform LockedHint(Transform root)
    {
        var d = Data;
        var hint = UiBuild.Element("LockedHint", root);
        hint.AnchorMin = hint.AnchorMax = Vector2.Zero;
        hint.Pivot = new Vector2(0.5f, 0f);
        hint.SizeDelta = new Vector2(760, 116);
        var pointer = UiBuild.Panel("Pointer", hint.Transform, d.Yellow, 6).At(Bottom, new Vector2(0, 8), new Vector2(40, 40));
        // The pivot goes to the middle so the square turns in place into a diamond. The bubble,
        // made next, reaches down to 116 - 92 = 24 units and covers the top corner; the lower
        // corner stays out as the pointer.
        pointer.RectTransform.Pivot = Centre;
        pointer.RectTransform.Rotation = 45f;
        pointer.RaycastTarget = false;
        // yellow like the padlocks it answers for, and bright against the navy board
        var bubble = UiBuild.Panel("Bubble", hint.Transform, d.Yellow, 44);
        bubble.RectTransform.Place(Top, Vector2.Zero, new Vector2(760, 92));
        bubble.RaycastTarget = false;
        var text = UiBuild.Label("Text", bubble.Transform, Localization.Translate("SKIN_LOCKED_ID"), d.LockedHintSize, d.Navy, TextAnchor.MiddleCenter);
        text.RectTransform.Fill(14);
        text.AutoSize = true;
        text.WordWrap = false;
        text.GameObject.AddComponent<Translator>().key = "SKIN_LOCKED_ID";
        hint.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>The pages and their boxes, one per skin id of <see cref="Data"/>, laid out in rows.</summary>
    private void BuildGrids(Transform parent)
    {
        var d = Data;
        var pages = d.Pages;
        grids = new SkinGrid[pages.Length];
        // Columns is a divisor below, so a setting of zero or less counts as one column.
        int columns = Math.Max(1, d.Columns);
        float step = d.BoxSize + d.BoxGap;
        for (int p = 0; p < pages.Length; p++)
        {
            // Division rounded up, so a part-filled last row still counts: 12 boxes in 4 columns
            // give 3 rows, 13 give 4, and an empty page gives 0.
            int rows = (pages[p].Length + columns - 1) / columns;
            var pageRect = UiBuild.Element("Page" + p, parent);
            // The width is the row of boxes plus one gap at either side: 4 * 224 - 28 + 56 = 924.
            // Three rows are 3 * 224 - 28 = 644 high, which fits the strip's 660. Counting at
            // least one row keeps an empty page from getting a negative height.
            pageRect.SizeDelta = new Vector2(columns * step - d.BoxGap + 2 * d.BoxGap, Math.Max(1, rows) * step - d.BoxGap);
            var page = pageRect.GameObject.AddComponent<SkinGrid>();
            page.rectTransform = pageRect;
            // Boxes keep the order of Data.Pages; getUnlockedSkins lists owned skins in this order
            // and GetLastLockedHuman searches it from the end.
            page.boxes = new SkinBox[pages[p].Length];
            for (int b = 0; b < pages[p].Length; b++)
            {
                int col = b % columns, row = b / columns;
                // Offsets from the page's centre to the box's centre. With 4 columns and 3 rows,
                // box 0 sits at (-336, 224), top left, and box 11 at (336, -224). A short last row
                // fills from the left and is not centred.
                var pos = new Vector2((col - (columns - 1) / 2f) * step, ((rows - 1) / 2f - row) * step);
                page.boxes[b] = Box(pageRect.Transform, pages[p][b], pos);
            }
            grids[p] = page;
        }
        // The first page is current until another is selected; with no pages there is none, and
        // grid is null.
        grid = grids.Length > 0 ? grids[0] : null;
    }

    /// <summary>
    /// Layers go from back to front: selection, shadow, face, and on the face the swatch, the
    /// picture and the lock. Only the face is left to take taps; a new layer above it needs
    /// RaycastTarget off, or it would swallow them.
    /// </summary>
    private SkinBox Box(Transform parent, int id, Vector2 position)
    {
        var d = Data;
        var rt = UiBuild.Element("Box" + id, parent).Place(Centre, position, new Vector2(d.BoxSize));
        var box = rt.GameObject.AddComponent<SkinBox>();
        box.id = id;
        float r = 44;
        // The negative inset makes this panel 12 units larger than the face on each side, so it
        // shows as a rim around it.
        box.selectedImage = UiBuild.Panel("Selected", rt.Transform, d.Green, r + 10).Filling(-12);
        box.selectedImage.RaycastTarget = false;
        var shadow = UiBuild.Panel("Shadow", rt.Transform, new Color(0.1f, 0.11f, 0.25f, 0.55f), r).Filling();
        shadow.RectTransform.AnchoredPosition = new Vector2(0, -10);
        shadow.RaycastTarget = false;
        var face = UiBuild.Panel("Skin" + id + "Button", rt.Transform, d.BoxFace, r).Filling();
        box.button = face.GameObject.AddComponent<Button>();
        box.button.OnClick.AddListener(box.Click);
        var swatch = CharacterLooks.ForSkin(id);
        box.placeholderImage = UiBuild.Panel("Swatch", face.Transform, swatch.Shirt, r - 10).Filling(26);
        box.placeholderImage.RaycastTarget = false;
        var pants = UiBuild.Panel("Pants", box.placeholderImage.Transform, swatch.Pants, 0);
        pants.RectTransform.AnchorMin = Vector2.Zero;
        // Covers the lower 35 percent of the swatch; the size below then takes 15 units off each
        // side.
        pants.RectTransform.AnchorMax = new Vector2(1f, 0.35f);
        pants.RectTransform.SizeDelta = new Vector2(-30, 0);
        pants.RaycastTarget = false;
        // Has no picture yet. UseIcons, called from Start, either gives it one or switches it off.
        box.skinImage = UiBuild.Panel("Icon", face.Transform, Color.White).Filling(6);
        box.skinImage.PreserveAspect = true;
        box.skinImage.RaycastTarget = false;
        box.doorLockImage = UiBuild.Panel("Lock", face.Transform, d.Navy.WithAlpha(0.35f), r).Filling();
        box.doorLockImage.RaycastTarget = false;
        // A child of the lock tint, so switching that object off takes the padlock along.
        var padlock = UiBuild.Element("Padlock", box.doorLockImage.Transform).Place(Centre, new Vector2(0, -8), new Vector2(110, 110));
        padlock.GameObject.AddComponent<Padlock>();
        return box;
    }

    /// <summary>Hands the skin pictures to every box; without pictures the boxes keep their swatches.</summary>
    public void UseIcons(Sprite[]? icons)
    {
        foreach (var g in grids)
            foreach (var box in g.boxes)
            {
                box.sprites = icons ?? Array.Empty<Sprite>();
                if (box.skinImage != null) box.skinImage.Sprite = box.Icon;
                // an image without a sprite paints a white square: keep it off until there is a picture
                box.skinImage?.GameObject.SetActive(box.Icon != null);
                box.placeholderImage?.GameObject.SetActive(box.Icon == null);
            }
    }

    /// <summary>
    /// Only repaints from gridIndex, so it has to be called after gridIndex changes.
    /// </summary>
    private void RefreshDots()
    {
        for (int i = 0; i < _dots.Count; i++)
            _dots[i].Color = i == gridIndex ? Data.Yellow : Color.White.WithAlpha(0.45f);
    }

    /// <summary>A round button with a darker lip under it, so it looks pressable. The button is the holder of both,
    /// so switching it off takes the lip too.</summary>
    private static Button RaisedButton(string name, Transform parent, Color fill, Vector2 anchor, Vector2 pos, Vector2 size, float radius)
    {
        // size is the face's. The holder is 14 units taller, with the face at its top and an equal
        // lip at its bottom, so 14 units of lip show below: a 180-high face makes a 194-high
        // button.
        var holder = UiBuild.Element(name, parent).Place(anchor, pos, size + new Vector2(0, 14));
        var lip = UiBuild.Panel("Lip", holder.Transform, Color.Lerp(fill, Color.Black, 0.3f), radius);
        lip.RectTransform.Place(Bottom, Vector2.Zero, size);
        lip.RaycastTarget = false;
        var face = UiBuild.Panel("Face", holder.Transform, fill, radius);
        face.RectTransform.Place(Top, Vector2.Zero, size);
        return holder.GameObject.AddComponent<Button>();
    }

    private static Transform Face(Button b) => b.Transform.Find("Face")!; // every raised button has one

    private static void Cross(Transform parent, Color color)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = UiBuild.Panel("Bar", parent, color).At(Centre, Vector2.Zero, new Vector2(78, 20));
            bar.RectTransform.Rotation = angle;
            bar.RaycastTarget = false;
        }
    }

    /// <summary>A chevron pointing left (-1) or right (+1).</summary>
    private static void Arrow(Transform parent, int dir)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            // Each bar is one half of the chevron. For -1 the 45 degree bar goes up by 17 and the
            // other down, forming a left point; for +1 they swap. Half a bar spans about 22.6
            // units vertically, more than 17, so the ends overlap at the tip.
            var bar = UiBuild.Panel("Bar", parent, Color.White).At(Centre, new Vector2(dir * 4, angle * dir > 0 ? -17 : 17), new Vector2(64, 22));
            bar.RectTransform.Rotation = angle;
            bar.RaycastTarget = false;
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Services;
using Stackway.UI.Languages;

namespace Stackway.Shop;

public partial class ShopView
{
    /// <summary>Bounces of the roulette before it settles.</summary>
    public const int RouletteBounces = 8;

    /// <summary>Every box's worn and owned flags from the registry.</summary>
    public void SetupGrids()
    {
        foreach (var g in grids)
            foreach (var box in g.boxes)
                box.Init(box.id == GameData.data.skinID, !skins.Contains(box.id));
    }

    /// <summary>The boxes, the price and the unlock button of the shown page.</summary>
    public void SetupGrid()
    {
        SetupGrids();
        if (grid == null) return;
        int owned;
        (randomIndex, owned) = Count(grid);
        price = PriceFor(owned);
        if (unlockPriceLabel != null) unlockPriceLabel.Value = CoinText(price);
        if (unlockButton != null)
        {
            unlockButton.Interactable = randomIndex.Count > 0 && GameData.data.Coins >= price;
            unlockButton.GameObject.SetActive(randomIndex.Count > 0);
        }
        ShowPriceNote();
        RefreshAlerts();
    }

    /// <summary>Over the button, what the next unlock of this page will cost; nothing over the page's last one.</summary>
    private void ShowPriceNote()
    {
        if (priceNote == null) return;
        _missingSince = -1;
        priceNote.Color = PriceNoteColor;
        priceNote.GameObject.SetActive(randomIndex.Count > 1);
        priceNote.Value = NextPriceText(PriceFor(OwnedOnPage + 1));
    }

    private int OwnedOnPage => grid == null ? 0 : grid.boxes.Length - randomIndex.Count;

    public static string NextPriceText(int next) => Localization.Translate(NextPriceKey).Replace("{0}", CoinText(next));

    public static string MissingText(int missing) => Localization.Translate(MissingKey).Replace("{0}", CoinText(missing));

    /// <summary>A tap on the unlock button without the coins for it: the button shakes and the line over it
    /// says how many are missing, for a while.</summary>
    public void PoorUnlockTapped()
    {
        if (unlocking || randomIndex.Count == 0 || unlockButton == null) return;
        int missing = price - GameData.data.Coins;
        if (missing <= 0) return;
        var rt = RectTransform.Of(unlockButton.GameObject);
        Tween.KillTweensOf(rt);
        var home = _unlockHome;
        rt.AnchoredPosition = home;
        // a few swings either side, dying away
        Tween.To(() => 0f, t => rt.AnchoredPosition = home + new Vector2(MathF.Sin(t * MathF.PI * 8) * (1 - t) * 26, 0), 1f, 0.45f)
            .OnComplete(() => rt.AnchoredPosition = home)
            .SetUpdate(true)
            .SetTarget(rt);
        if (priceNote == null) return;
        priceNote.GameObject.SetActive(true);
        priceNote.Color = MissingColor;
        priceNote.Value = MissingText(missing);
        _missingSince = Time.UnscaledTime;
    }

    private void RefreshAlerts()
    {
        bool on = unlockButton != null && unlockButton.Interactable;
        foreach (var badge in StoreAlerts)
            if (badge != null && !badge.IsDestroyed) badge.SetActive(on);
    }

    /// <summary>Positions of the page's boxes whose skin is not owned, and how many are owned.</summary>
    private (List<int> Locked, int Owned) Count(SkinGrid page)
    {
        var locked = new List<int>();
        int owned = 0;
        for (int i = 0; i < page.boxes.Length; i++)
        {
            if (skins.Contains(page.boxes[i].id)) owned++;
            else locked.Add(i);
        }
        return (locked, owned);
    }

    /// <summary>The next unlock's price with that many skins of the page owned.</summary>
    public static int PriceFor(int owned)
    {
        var list = Configs.Economy.priceList;
        if (list == null || list.Length == 0) return 0;
        return list[Math.Clamp(owned - 3, 0, list.Length - 1)];
    }

    public static string CoinText(int amount) => "<sprite=0>" + amount.ToString(CultureInfo.InvariantCulture);

    public void SelectGrid(int gridIndex)
    {
        if (gridIndex < 0 || gridIndex >= grids.Length) return;
        this.gridIndex = gridIndex;
        grid = grids[gridIndex];
        HideLockedHint();
        SetupGrid();
        RefreshDots();
    }

    public void OnChangeCoins()
    {
        if (unlockButton != null) unlockButton.Interactable = GameData.data.Coins >= price && randomIndex.Count > 0 && !unlocking;
        // coins came in while the missing line showed: its count is out of date
        if (_missingSince >= 0) ShowPriceNote();
        if (coinTxt != null) coinTxt.Value = CoinText(GameData.data.Coins);
        RefreshAlerts();
    }

    /// <summary>Buys a random locked skin of the shown page.</summary>
    public void UnlockRandomButtonTapped()
    {
        if (unlocking || randomIndex.Count == 0 || !Progress.SpendCoins(price)) return;
        if (unlockButton != null) unlockButton.Interactable = false;
        HideLockedHint();
        picker?.HideNav();
        var choices = new List<int>(randomIndex);
        // the last one needs no draw
        var draws = choices.Count > 1 ? DrawRoulette(choices.Count) : new[] { 0 };
        int won = choices[draws[^1]];
        var page = grid!; // locked boxes to draw from come from a shown page
        // owned with the payment, before the roulette shows which: a game closed meanwhile keeps both
        if (!skins.Contains(page.boxes[won].id)) skins.Add(page.boxes[won].id);
        SaveSkins(SavePoint.SkinBought);
        if (choices.Count == 1) Unlock(won);
        else StartRoutine(Roulette(price, choices, draws));
        OnChangeCoins();
    }

    /// <summary>The roulette's stops among <paramref name="count"/> boxes: one per bounce, never the same twice running, then the win.</summary>
    private static int[] DrawRoulette(int count)
    {
        var draws = new int[RouletteBounces + 1];
        int r = GameRandom.Range(0, count);
        for (int i = 0; i < RouletteBounces; i++)
        {
            draws[i] = r;
            int previous = r;
            while (r == previous) r = GameRandom.Range(0, count);
        }
        draws[RouletteBounces] = r;
        return draws;
    }

    /// <summary>Eight bounces over the locked boxes, slowing down (0.1 s, 0.2 s … 0.8 s apart), then the win.</summary>
    private IEnumerator Roulette(int paid, List<int> choices, int[] draws)
    {
        unlocking = true;
        var page = grid!; // locked boxes to draw from come from a shown page
        float wait = 0.1f;
        for (int i = 0; i < RouletteBounces; i++)
        {
            page.boxes[choices[draws[i]]].Bounce();
            yield return new WaitForSeconds(wait);
            wait += 0.1f;
        }
        int r = draws[RouletteBounces];
        var won = page.boxes[choices[r]];
        Unlock(choices[r]);
        unlocking = false;
        AnalyticsHelper.Instance.SkinPurchase(GameData.data.skinID, won.id, paid);
        SkinButtonTapped(won, false);
    }

    public void Unlock(int index)
    {
        var box = grid!.boxes[index]; // an unlock picks from the shown page's locked boxes
        UnlockSkin(box.id);
        box.Unlock();
        PlayConfetti();
        starParty?.Show();
    }

    private void PlayConfetti()
    {
        var g = Level;
        if (g?.unlockConfetti == null || g.Run.theChain.Count == 0) return;
        var lead = g.Run.theChain[0].Transform;
        var fx = g.unlockConfetti.Instantiate(lead.Position + new System.Numerics.Vector3(0, 0.3f, 0), System.Numerics.Quaternion.Identity);
        fx.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
        Engine.Tweens.TransformTweens.ScaleTo(fx.Transform, 1.2f, Data.ConfettiSeconds * 0.5f);
        GameObject.Destroy(fx, Data.ConfettiSeconds);
    }

    /// <summary>Wears an owned skin; the lead of the waiting tower changes at once.</summary>
    public void SkinButtonTapped(SkinBox skinBox, bool manualSelect)
    {
        if (unlocking) return;
        if (skins.Contains(skinBox.id))
        {
            int previous = GameData.data.skinID;
            GameData.data.skinID = skinBox.id;
            if (manualSelect) AnalyticsHelper.Instance.SkinSelect(previous, skinBox.id);
            Progress.Save(SavePoint.SkinWorn);
            var g = Level;
            // no tower yet (or any more) means nobody to dress now; the next level starts in the new skin
            if (g != null && g.Run.theChain.Count > 0) g.ChangeHuman(skinBox.id);
        }
        SetupGrid();
    }

    /// <summary>
    /// A locked box answers a tap: it shakes no with a bonk, a bubble over it says how it is won, and the
    /// unlock button gives a nudge. Refused while the roll runs, like every other tap.
    /// </summary>
    public void LockedSkinTapped(SkinBox skinBox)
    {
        if (unlocking || skins.Contains(skinBox.id)) return;
        skinBox.Shake();
        Audio.GameSounds.Play(Audio.SoundId.Bump, 0.7f);
        ShowLockedHint(skinBox);
        if (unlockButton != null && unlockButton.GameObject.ActiveSelf) Nudge(RectTransform.Of(unlockButton.GameObject));
    }

    private void ShowLockedHint(SkinBox box)
    {
        if (lockedHint == null) return;
        var d = Data;
        var over = RectTransform.Of(box.GameObject).CanvasRect;
        var pages = picker?.shopRect != null ? picker.shopRect.CanvasRect : over;
        // over the box, kept inside the pages' window so the bubble never runs off the screen
        float half = lockedHint.SizeDelta.X / 2f;
        float x = Math.Clamp(over.Center.X, pages.X + half + 12f, pages.XMax - half - 12f);
        lockedHint.AnchoredPosition = new Vector2(x, over.YMax + 6f);
        var pointer = lockedHint.Transform.Find("Pointer");
        if (pointer != null) RectTransform.Of(pointer.GameObject).AnchoredPosition = new Vector2(over.Center.X - x, 8f);
        lockedHint.GameObject.SetActive(true);
        Tween.KillTweensOf(lockedHint);
        lockedHint.LocalScale = new Vector2(0.6f);
        Tween.To(() => lockedHint.LocalScale, v => lockedHint.LocalScale = v, Vector2.One, 0.18f)
            .SetEase(Ease.OutBack).SetTarget(lockedHint);
        Tween.DelayedCall(d.LockedHintSeconds, HideLockedHint, ignoreTimeScale: true).SetTarget(lockedHint);
    }

    public void HideLockedHint()
    {
        if (lockedHint == null || lockedHint.IsDestroyed) return;
        Tween.KillTweensOf(lockedHint);
        lockedHint.GameObject.SetActive(false);
    }

    /// <summary>A short swell and back, pointing the eye at the button.</summary>
    private static void Nudge(RectTransform rt)
    {
        Tween.KillTweensOf(rt);
        rt.LocalScale = Vector2.One;
        Tween.Value(0f, 1f, 0.35f, u => rt.LocalScale = new Vector2(1f + 0.08f * MathF.Sin(u * MathF.PI)))
            .SetEase(Ease.Linear).SetTarget(rt);
    }

    /// <summary>Development aid: own this skin without paying.</summary>
    public void UnlockSkinTapped(SkinBox skinBox)
    {
        if (unlocking) return;
        if (!skins.Contains(skinBox.id)) skins.Add(skinBox.id);
        skinBox.Unlock();
        SaveSkins();
        SetupGrid();
    }

    /// <summary>Development aid: give this skin back (never skin 0). A worn skin steps down to the nearest owned one.</summary>
    public void LockSkinTapped(SkinBox skinBox)
    {
        if (unlocking || skinBox.id == 0) return;
        skins.RemoveAll(id => id == skinBox.id);
        if (GameData.data.skinID == skinBox.id)
        {
            int id = skinBox.id;
            while (id > 0 && !skins.Contains(id)) id--;
            GameData.data.skinID = id;
        }
        SaveSkins();
        SetupGrid();
    }
}

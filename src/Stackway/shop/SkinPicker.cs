using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Shop;

/// <summary>
/// The pager: a strip holding every page side by side, dragged by the finger and thrown on release
/// to the page nearest where the throw would carry it, or stepped by the arrows.
/// </summary>
public sealed class SkinPicker : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // set by the shop that builds the pager
    public RectTransform rTRN = null!;
    public float speedX;
    public float speedFactor = 13f;
    public float width;
    public float margin;
    /// <summary>Distance from one page's left edge to the next one's.</summary>
    public float pageStep;
    public int index, lastIndex;
    public bool free;
    public Button leftButton = null!, rightButton = null!, closeButton = null!;
    public float scale;
    public float aimPosX, fromPosX, scrollDuration;
    /// <summary>Unscaled time at which the running scroll began.</summary>
    public double fromTime;
    public Vector2 pos;
    public bool locked;

    /// <summary>The shop's own rect, whose width the pages are centred in.</summary>
    public RectTransform shopRect = null!;
    public ShopView shop = null!;

    private SkinGrid[] Pages => shop?.grids ?? Array.Empty<SkinGrid>();
    private int Count => Pages.Length;

    public void Init()
    {
        int n = Count;
        if (n == 0 || rTRN == null) return;
        float shopWidth = (shopRect ?? rTRN).Size.X;
        float pageWidth = Pages[0].rectTransform.SizeDelta.X;
        margin = (shopWidth - pageWidth) / 2f;
        // one shop width per page: a page at rest fills the window exactly, with no edge of its neighbour showing
        pageStep = shopWidth;
        rTRN.SizeDelta = new Vector2(pageStep * n, rTRN.SizeDelta.Y);
        scale = UnitsPerPixel();
        for (int i = 0; i < n; i++)
        {
            var rt = Pages[i].rectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(pageStep * i + margin, 0);
        }
    }

    /// <summary>
    /// Canvas units per window pixel, so the strip stays under the finger. In the portrait layout this is the
    /// shop's width over the window's; in a wider window the layout is fitted to the height instead.
    /// </summary>
    private float UnitsPerPixel()
    {
        var canvas = rTRN?.Canvas;
        return canvas != null && canvas.Scale > 0 ? 1f / canvas.Scale : 1f;
    }

    private float PageX(int i) => Pages[i].rectTransform.AnchoredPosition.X;

    public void Setup(int idx)
    {
        index = idx;
        if (rTRN == null) return;
        width = rTRN.SizeDelta.X;
        pos = rTRN.AnchoredPosition;
        if (idx < 0 || idx >= Count) return;
        pos.X = margin - PageX(idx);
        ApplyPosition();
        UpdateButtons();
        lastIndex = index;
        aimPosX = pos.X;
    }

    public void UpdateButtons()
    {
        rightButton?.GameObject.SetActive(index < Count - 1);
        leftButton?.GameObject.SetActive(index > 0);
        closeButton?.GameObject.SetActive(true);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (locked) return;
        free = false;
        speedX = 0;
        // the bubble points at a box that is about to slide away
        shop?.HideLockedHint();
        // the window may have been resized since the shop was set up
        scale = UnitsPerPixel();
        ApplyPosition();
    }

    public void OnDrag(PointerEventData e) => Drag(e.Delta);

    /// <summary>The finger moved by <paramref name="delta"/> window pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (locked) return;
        free = false;
        // a smoothed speed, so one jittery last frame does not decide the throw
        speedX = 0.7f * speedX + 0.3f * delta.X * scale;
        pos.X += scale * delta.X;
        ApplyPosition();
    }

    public void OnEndDrag(PointerEventData e) => EndDrag();

    public void EndDrag()
    {
        if (locked) return;
        free = true;
        ScrollToIndex(ThrowTarget());
    }

    /// <summary>The page that lands nearest the left margin once the throw's speed is added.</summary>
    public int ThrowTarget()
    {
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            float d = MathF.Abs(PageX(i) - margin + pos.X + speedFactor * speedX);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    public void ScrollToIndex(int toIndex)
    {
        if (Count == 0) return;
        index = toIndex;
        fromPosX = pos.X;
        fromTime = Time.UnscaledTime;
        aimPosX = margin - PageX(Math.Clamp(toIndex, 0, Count - 1));
        scrollDuration = 0.2f + 0.01f * MathF.Sqrt(MathF.Abs(fromPosX - aimPosX));
        free = true;
    }

    protected override void Update()
    {
        if (!free) return;
        float elapsed = (float)(Time.UnscaledTime - fromTime);
        if (elapsed < scrollDuration)
        {
            float u = elapsed / scrollDuration - 1f;
            pos.X = fromPosX + (u * u * u + 1f) * (aimPosX - fromPosX);
            ApplyPosition();
        }
        else
        {
            pos.X = aimPosX;
            ApplyPosition();
            UpdateButtons();
        }
    }

    private void ApplyPosition()
    {
        if (rTRN != null) rTRN.AnchoredPosition = pos;
        if (index == lastIndex) return;
        int n = Count;
        if (index > n - 1)
        {
            Log.Warning("index too high:" + index);
            index = n - 1;
        }
        if (lastIndex > n - 1)
        {
            Log.Warning("lastIndex too high:" + lastIndex);
            lastIndex = n - 1;
        }
        lastIndex = index;
        shop?.SelectGrid(index);
    }

    public void HideNav()
    {
        free = false;
        locked = true;
        leftButton?.GameObject.SetActive(false);
        rightButton?.GameObject.SetActive(false);
        closeButton?.GameObject.SetActive(false);
    }

    public void ShowNav()
    {
        free = true;
        locked = false;
        UpdateButtons();
    }

    public void LeftButtonTapped()
    {
        index = Math.Max(index - 1, 0);
        ScrollToIndex(index);
        UpdateButtons();
    }

    public void RightButtonTapped()
    {
        index = Math.Min(index + 1, Count - 1);
        ScrollToIndex(index);
        UpdateButtons();
    }
}

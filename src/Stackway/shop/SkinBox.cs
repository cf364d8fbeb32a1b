using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Shop;

/// <summary>One skin of a shop page.</summary>
public sealed class SkinBox : Component
{
    /// <summary>Seconds a bounce takes to settle back to its size.</summary>
    public const float BounceSeconds = 1f;
    /// <summary>A tap on a locked box shakes it "no": seconds, swings and how far (canvas units).</summary>
    public const float ShakeSeconds = 0.4f, ShakeSwings = 3f, ShakeUnits = 16f;

    public bool selected;
    public bool locked;
    public int id;
    public Sprite[] sprites = Array.Empty<Sprite>();
    // set by the shop that builds the box
    public Image skinImage = null!, selectedImage = null!, doorLockImage = null!;
    /// <summary>Shown instead of the icon when there is none (no renderer): a swatch of the skin's colours.</summary>
    public Image placeholderImage = null!;
    public Button button = null!;

    private Tween? _bounce, _shake;
    private Vector2 _home;

    /// <summary>Bounces started on this box so far.</summary>
    public int Bounces { get; private set; }
    /// <summary>Shakes started on this box so far.</summary>
    public int Shakes { get; private set; }

    /// <summary>The box's icon, or null before the icons are made.</summary>
    public Sprite? Icon => sprites.Length == 0 ? null : sprites[((id % sprites.Length) + sprites.Length) % sprites.Length];

    /// <summary>True when the left Alt key turns taps into the development aids.</summary>
    public static ref Func<bool> DevModifier => ref DevModifierSlot.Ref;
    private static readonly GameLocal<Func<bool>> DevModifierSlot = new(() => () => Engine.Device.DeviceInfo.IsDevelopmentBuild && GameInput.GetKey(DevTools.DevKeyMap.ShopModifier));

    public void Init(bool selected, bool locked)
    {
        this.selected = selected;
        this.locked = locked;
        selectedImage?.GameObject.SetActive(selected);
        if (skinImage != null)
        {
            // without a picture an image is a plain square; the swatch shows instead
            skinImage.GameObject.SetActive(Icon != null);
            skinImage.Sprite = Icon;
            var c = skinImage.Color;
            skinImage.Color = locked ? c.WithAlpha(0.5f) : Color.White;
        }
        if (placeholderImage != null)
        {
            placeholderImage.GameObject.SetActive(Icon == null);
            placeholderImage.Color = placeholderImage.Color.WithAlpha(locked ? 0.5f : 1f);
        }
        doorLockImage?.GameObject.SetActive(locked);
    }

    public void Select(int skinID)
    {
        selected = skinID == id;
        selectedImage?.GameObject.SetActive(selected);
    }

    public void Unlock()
    {
        locked = false;
        if (skinImage != null)
        {
            skinImage.Color = Color.White;
            skinImage.GameObject.SetActive(Icon != null);
        }
        if (placeholderImage != null) placeholderImage.Color = placeholderImage.Color.WithAlpha(1f);
        doorLockImage?.GameObject.SetActive(false);
        Bounce();
    }

    /// <summary>A pop from a fifth larger, settling with a bounce over a second of game time.</summary>
    public void Bounce()
    {
        _bounce?.Kill();
        Bounces++;
        var rt = RectTransform.Of(GameObject);
        float start = 1.2f * rt.LocalScale.X;
        rt.LocalScale = new Vector2(start);
        _bounce = Tween.Value(0f, BounceSeconds, BounceSeconds, t =>
        {
            float s = t >= BounceSeconds ? 1f : start + (1f - start) * Easing.Evaluate(Ease.OutBounce, t / BounceSeconds);
            rt.LocalScale = new Vector2(s);
        }).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>A quick side-to-side shake that dies away and lands back exactly where the box stands.</summary>
    public void Shake()
    {
        var rt = RectTransform.Of(GameObject);
        // a shake on a shake starts again from the box's own place, not from a swing
        if (_shake is { IsActive: true }) _shake.Kill();
        else _home = rt.AnchoredPosition;
        Shakes++;
        _shake = Tween.Value(0f, 1f, ShakeSeconds, u =>
        {
            float dx = u >= 1f ? 0f : ShakeUnits * (1f - u) * MathF.Sin(u * ShakeSwings * MathF.Tau);
            rt.AnchoredPosition = _home + new Vector2(dx, 0);
        }).SetEase(Ease.Linear).SetTarget(this);
    }

    public void Click()
    {
        var shop = ShopView.instance;
        if (shop == null) return;
        if (DevModifier())
        {
            if (locked) shop.UnlockSkinTapped(this);
            else shop.LockSkinTapped(this);
            return;
        }
        if (!locked) shop.SkinButtonTapped(this, true);
        else shop.LockedSkinTapped(this);
    }

    protected override void OnDestroy()
    {
        _bounce?.Kill();
        _shake?.Kill();
    }
}

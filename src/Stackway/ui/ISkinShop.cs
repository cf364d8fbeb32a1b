using Stackway.Engine.UI;

namespace Stackway.UI;

/// <summary>A skin as the screens show it: its id, and its picture as the shop draws it when asked.</summary>
public sealed class SkinOffer(int id, Func<Sprite?> icon)
{
    public int id { get; } = id;
    public Sprite? Icon => icon();
}

/// <summary>
/// The skin shop as the screens ask it: whether it is open, the way in, the menu's badge, the owned skins
/// the grow offer draws from, and the reward screen's skins. The level scene hands the shop to them.
/// </summary>
public interface ISkinShop
{
    bool IsOpen { get; }
    void Open();
    /// <summary>The next random unlock of the page the shop opens at can be paid for now.</summary>
    bool UnlockAffordable { get; }
    /// <summary>Owned ids in page and box order.</summary>
    List<int> getUnlockedSkins();
    /// <summary>The skin of this id; null when no page holds it.</summary>
    SkinOffer? SkinOf(int id);
    /// <summary>The last locked skin of a page; null when none is left.</summary>
    SkinOffer? LastLocked(int page);
    /// <summary>The skin becomes owned (a reward).</summary>
    void UnlockSkin(int id);
}

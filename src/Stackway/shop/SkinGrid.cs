using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.Shop;

/// <summary>One page of the shop: its boxes in order.</summary>
public sealed class SkinGrid : Component
{
    public SkinBox[] boxes = Array.Empty<SkinBox>();
    public RectTransform rectTransform = null!; // set by the shop that builds the page
}

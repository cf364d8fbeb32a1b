using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.Shop;

/// <summary>One skin of a shop page.</summary>
public sealed class SkinBox : Component
{
    public bool selected;
    public bool locked;
    public int id;
    public Sprite[] sprites = Array.Empty<Sprite>();
    public Image skinImage, selectedImage, doorLockImage;

    /// <summary>The box's icon, or null before the icons are made.</summary>
    public Sprite Icon => sprites.Length == 0 ? null : sprites[((id % sprites.Length) + sprites.Length) % sprites.Length];
}

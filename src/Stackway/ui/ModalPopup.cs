using Stackway.Engine.Base;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.UI;

/// <summary>
/// Marks a pop-up that takes the screen. The kit's banner, tiles and notices sit on a canvas above every
/// game screen, so while any marked pop-up is up they stand aside rather than cover it.
/// </summary>
public sealed class ModalPopup : Component
{
    private static readonly GameLocal<List<ModalPopup>> LiveSlot = new(() => new List<ModalPopup>());

    /// <summary>The pop-up's fade, when it fades: a fully faded pop-up is not up, though active.</summary>
    public CanvasGroup? Fade;

    public bool IsUp => !IsDestroyed && GameObject.ActiveInHierarchy && (Fade == null || Fade.IsDestroyed || Fade.Alpha > 0);

    /// <summary>Whether some marked pop-up is on the screen now.</summary>
    public static bool AnyUp
    {
        get
        {
            foreach (var p in LiveSlot.Value)
                if (p.IsUp) return true;
            return false;
        }
    }

    /// <summary>Marks <paramref name="root"/> as a pop-up (with its fade, if any).</summary>
    public static ModalPopup Mark(GameObject root, CanvasGroup? fade = null)
        => root.AddComponent<ModalPopup>(m => m.Fade = fade);

    protected override void OnEnable()
    {
        var live = LiveSlot.Value;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => LiveSlot.Value.Remove(this);

    protected override void OnDestroy() => LiveSlot.Value.Remove(this);
}

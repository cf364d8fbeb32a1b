using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked while interactable. It needs a raycast target
/// (an <see cref="Image"/> on it or below it). Held, it shrinks a little and darkens; disabled (its own
/// flag or a non-interactable canvas group above), it greys out. Looks reach everything under it.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IUiLook
{
    public UiEvent OnClick { get; } = new();
    /// <summary>Any button's click, before its own handlers: one place for the click sound.</summary>
    public static event Action? AnyClick { add => AnyClickSlot.Ref += value; remove => AnyClickSlot.Ref -= value; }
    private static readonly GameLocal<Action?> AnyClickSlot = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The screen's way on: Space or Enter presses it while no other button has the keyboard's focus.</summary>
    public bool Primary { get; set; }
    /// <summary>Reached by Tab and the arrows; off for buttons that stand beside the run, where Space is the tap.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>What the focus ring goes round, when not the button itself (a play area's caption).</summary>
    public GameObject? FocusFrame { get; set; }

    public float PressedScale { get; set; } = 0.94f;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    public bool IsPressed { get; private set; }

    /// <summary>Its own flag, its object active, and every canvas group above it interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is CanvasGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
        return true;
    }

    float IUiLook.LookScale => IsPressed && IsInteractable() ? PressedScale : 1f;
    Color IUiLook.LookTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : Color.White;

    public void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable();
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>What a click does, for the keyboard and the controller; false when it cannot be pressed now.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        AnyClickSlot.Value?.Invoke();
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnDisable() => IsPressed = false;
}

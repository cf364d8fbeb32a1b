using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>Opacity and input flags shared by a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Its controls react to the pointer.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>It catches pointer events, so nothing below it gets them.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

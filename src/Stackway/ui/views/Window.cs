namespace Stackway.UI.Views;

/// <summary>
/// A fading sub-panel inside a screen: a view like any other, but any number live side by side, so
/// nothing looks one up through <c>Instance</c>; its screen holds the ones it made.
/// </summary>
public class Window : View<Window>
{
}

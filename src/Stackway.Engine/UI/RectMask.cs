using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>Clips the element and everything below it to its rect (screen-aligned bounds), for drawing and for hits.</summary>
public sealed class RectMask : Component
{
}

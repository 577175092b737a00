namespace Deepdrill.Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rectangle (on the screen): scroll views and
/// panels that must not spill. Touches outside the rectangle do not reach the clipped graphics either.
/// Nested masks clip to their common part.
/// </summary>
public sealed class RectMask : Component
{
}

using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>One interface graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int Depth, Vector2 ScreenPosition)
{
    /// <summary>The layer of the object that was hit, for "is this touch over the interface" tests.</summary>
    public int Layer => GameObject.Layer;
    public bool IsValid => GameObject != null;
}

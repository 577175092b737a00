namespace Deepdrill.Rendering;

/// <summary>
/// Draws the interface over the 3D view. The window host calls it every frame after the scene and
/// the immediate-mode interface pass, in window pixels (origin at the top-left, as Raylib draws).
/// </summary>
public interface IOverlayDrawer
{
    void Draw(int width, int height);
}

using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// The size tag of a backpack or a store as content: a small panel in the world that reads
/// "count/capacity" and turns red while the backpack is full (its full warning). It must stand
/// below the same parent as the backpack it reads; whoever places it keeps it turned to the camera.
/// </summary>
public static class SizeTagContent
{
    public const float UnitsPerWorld = 100f;
    public const float FontSize = 44f;
    public static readonly Vector2 PanelSize = new(170f, 66f);
    public static readonly Color BackingColor = new(0.07f, 0.09f, 0.15f, 0.86f);
    public static readonly Color FullColor = new(0.9f, 0.2f, 0.18f, 0.95f);
    public static readonly Color TextColor = Color.White;

    public static BackpackSizeTag Create(Transform parent, Vector3 localPosition, float size = 1f)
    {
        var root = Ui.CreateRect("SizeTag");
        root.GameObject.SetActive(false);
        root.SetParent(parent, false);
        root.LocalPosition = localPosition;
        float scale = size / UnitsPerWorld;
        root.LocalScale = new Vector3(scale, scale, scale);
        root.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        var bg = Ui.CreateImage("Background", root, BackingColor, PanelSize, ImageShape.RoundedRectangle);
        bg.RaycastTarget = false;
        bg.CornerRadius = 24f;

        // The red panel over the backing is the warning's icon: shown only while the backpack is full.
        // The warning itself stands beside the backpack, where it finds it.
        var warning = Child(parent.GameObject, "FullWarning").AddComponent<BackpackFullWarning>();
        var red = Ui.CreateImage("FullIcon", root, FullColor, PanelSize, ImageShape.RoundedRectangle);
        red.RaycastTarget = false;
        red.CornerRadius = 24f;
        red.GameObject.SetActive(false);
        warning.icon = red.Transform;

        var text = Ui.CreateText("Text", root, "0/0", FontSize);
        text.Color = TextColor;
        var tag = root.GameObject.AddComponent<BackpackSizeTag>();
        tag.bg = bg.RectTransform;
        tag.text = text;
        root.GameObject.SetActive(true);
        return tag;
    }
}

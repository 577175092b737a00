using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>Shorthands that build interface objects in code, the way the game's content does.</summary>
public static class Ui
{
    /// <summary>A new object with a rectangle transform on the UI layer, under <paramref name="parent"/> when given (keeping its local values).</summary>
    public static RectTransform CreateRect(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        // Interface objects live on the UI layer, which the touch input asks about ("began over the interface").
        var go = new GameObject(name, rt) { Layer = LayerMask.UI };
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A root canvas on a new object.</summary>
    public static Canvas CreateCanvas(string name, CanvasRenderMode mode = CanvasRenderMode.ScreenSpace, int sortOrder = 0)
    {
        var rt = CreateRect(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image of <paramref name="size"/> canvas units at the parent's centre.</summary>
    public static Image CreateImage(string name, Transform parent, Color color, Vector2 size, ImageShape shape = ImageShape.Rectangle)
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    /// <summary>A label filling the parent.</summary>
    public static Text CreateText(string name, Transform parent, string content, float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(name, parent);
        rt.Stretch();
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label, at the parent's centre.</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 size, Action? onClick = null)
    {
        var image = CreateImage(name, parent, Color.White, size, ImageShape.RoundedRectangle);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateText("Label", image.Transform, label);
        text.Color = Color.Black;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}

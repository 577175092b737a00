using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

/// <summary>Small builders shared by the interface tests: a pixel-exact canvas and a recording handler.</summary>
internal static class UiTestKit
{
    /// <summary>A screen canvas where one canvas unit is one pixel.</summary>
    public static Canvas PixelCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = Ui.CreateCanvas(name, CanvasRenderMode.ScreenSpace, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        return canvas;
    }

    /// <summary>An image anchored at the parent's bottom-left corner, its own bottom-left at (x, y).</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = Ui.CreateImage(name, parent, Color.White, new Vector2(w, h));
        var rt = (RectTransform)image.Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return image;
    }

    public static string Names(IReadOnlyList<RaycastResult> hits) => string.Join(",", hits.Select(h => h.GameObject.Name));
}

/// <summary>Writes every pointer event it receives as "name:event".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    private void Add(string e) => Events.Add($"{Name}:{e}");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnBeginDrag(PointerEventData d) => Add("begindrag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("enddrag");
}

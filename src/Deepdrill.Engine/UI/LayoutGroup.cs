using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>
/// Places the active children of its element one after another in a row or a column, from the top-left
/// inside the padding, with a spacing between them: the rows of spawned entries (level counter marks,
/// list items). Children keep their own size unless the group controls it; they are anchored to the
/// group's top-left. <see cref="FitContent"/> sizes the group to its children along its axis.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Stretch each child across the group (the height of a row's children, the width of a column's).</summary>
    public bool ControlChildCrossSize { get; set; }
    /// <summary>Resize the group along its axis to hold exactly its children and padding.</summary>
    public bool FitContent { get; set; }

    protected abstract bool Vertical { get; }

    /// <summary>Lays the children out now (the interface walk does this every frame).</summary>
    public void Arrange()
    {
        if (Transform is not RectTransform self) return;
        bool vertical = Vertical;
        var children = self.Children;

        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            var size = ChildSize(c);
            total += vertical ? size.Y : size.X;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);

        if (FitContent)
        {
            float want = total + (vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
            var current = self.Size;
            if (vertical ? current.Y != want : current.X != want) self.SetSizeWithCurrentAnchors(vertical ? 1 : 0, want);
        }

        var area = self.Size;
        float innerW = area.X - PaddingLeft - PaddingRight;
        float innerH = area.Y - PaddingTop - PaddingBottom;
        int row = (int)ChildAlignment / 3, column = (int)ChildAlignment % 3;
        // Along the axis the block is aligned as a whole; across it each child is aligned on its own.
        float along = vertical
            ? row switch { 0 => 0f, 1 => (innerH - total) * 0.5f, _ => innerH - total }
            : column switch { 0 => 0f, 1 => (innerW - total) * 0.5f, _ => innerW - total };

        var topLeft = new Vector2(0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            var size = ChildSize(c);
            if (ControlChildCrossSize)
            {
                if (vertical) size.X = innerW; else size.Y = innerH;
            }
            float x, y; // offsets of the child's top-left corner from the inner area's top-left
            if (vertical)
            {
                y = along;
                x = column switch { 0 => 0f, 1 => (innerW - size.X) * 0.5f, _ => innerW - size.X };
                along += size.Y + Spacing;
            }
            else
            {
                x = along;
                y = row switch { 0 => 0f, 1 => (innerH - size.Y) * 0.5f, _ => innerH - size.Y };
                along += size.X + Spacing;
            }
            var pivot = c.Pivot;
            var position = new Vector2(PaddingLeft + x + pivot.X * size.X, -(PaddingTop + y) - (1f - pivot.Y) * size.Y);
            if (c.AnchorMin != topLeft || c.AnchorMax != topLeft || c.SizeDelta != size || c.AnchoredPosition != position)
                c.Set(topLeft, topLeft, pivot, size, position);
        }
    }

    private static Vector2 ChildSize(RectTransform c) => c.Size;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

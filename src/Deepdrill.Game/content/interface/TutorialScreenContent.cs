using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The tutorial's part of the HUD: the hint line under the counters, and the hand that shows the
/// drag low in the middle of the screen, where the thumb rests. Both wait hidden until the
/// tutorial calls on them.
/// </summary>
public static class TutorialScreenContent
{
    public static readonly Color HintBacking = new(0.05f, 0.07f, 0.12f, 0.78f);
    public static readonly Color HintColor = new(1f, 0.9f, 0.35f);
    public static readonly Color HandColor = new(1f, 0.93f, 0.82f, 0.95f);
    public static readonly Color HandEdge = new(0.2f, 0.16f, 0.12f, 0.9f);
    public static readonly Vector2 HintSize = new(560f, 76f);
    public const float HintTop = 340f;
    /// <summary>The drag the hand shows, from the bottom middle of the screen: down, then up and to the right.</summary>
    public static readonly Vector2[] DragPath = { new(0f, 520f), new(150f, 700f) };
    public const float DragTime = 1.4f;

    public static void Build(RectTransform hud)
    {
        BuildHintLine(hud);
        BuildFinger(hud);
    }

    private static void BuildHintLine(RectTransform hud)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = Ui.CreateRect("TutorialHint", hud);
        holder.Set(top, top, top, HintSize, new Vector2(0f, -HintTop));
        var backing = Ui.CreateImage("Backing", holder, HintBacking, HintSize, ImageShape.RoundedRectangle);
        backing.RaycastTarget = false;
        backing.CornerRadius = HintSize.Y * 0.5f;
        var text = Ui.CreateText("Text", holder, "", 40f);
        text.Color = HintColor;
        holder.GameObject.AddComponent<TutorialHintLine>().text = text;
        holder.GameObject.SetActive(false);
    }

    private static void BuildFinger(RectTransform hud)
    {
        var bottom = new Vector2(0.5f, 0f);
        var area = Ui.CreateRect("TutorialFinger", hud);
        area.Stretch();
        var finger = area.GameObject.AddComponent<TutorialFinger>();
        finger.time = DragTime;
        finger.path = new RectTransform[DragPath.Length];
        for (int i = 0; i < DragPath.Length; i++)
        {
            var point = Ui.CreateRect($"Point{i}", area);
            point.Set(bottom, bottom, new Vector2(0.5f, 0.5f), Vector2.Zero, DragPath[i]);
            finger.path[i] = point;
        }
        var hand = Ui.CreateRect("Hand", area);
        hand.Set(bottom, bottom, new Vector2(0.5f, 1f), new Vector2(90f, 150f), DragPath[0]);
        // A fingertip over a palm, with a soft ring where it presses.
        Shape(hand, "Press", HintColor with { A = 0.5f }, new Vector2(120f, 120f), new Vector2(0f, 40f), ImageShape.Ring);
        Shape(hand, "Palm", HandEdge, new Vector2(96f, 86f), new Vector2(0f, -92f), ImageShape.RoundedRectangle);
        Shape(hand, "PalmFill", HandColor, new Vector2(86f, 76f), new Vector2(0f, -92f), ImageShape.RoundedRectangle);
        Shape(hand, "Finger", HandEdge, new Vector2(42f, 110f), new Vector2(0f, -20f), ImageShape.RoundedRectangle);
        Shape(hand, "FingerFill", HandColor, new Vector2(34f, 102f), new Vector2(0f, -20f), ImageShape.RoundedRectangle);
        finger.fingerRect = hand;
        area.GameObject.SetActive(false);
    }

    private static void Shape(RectTransform parent, string name, Color color, Vector2 size, Vector2 at, ImageShape shape)
    {
        var top = new Vector2(0.5f, 1f);
        var image = Ui.CreateImage(name, parent, color, size, shape);
        image.RaycastTarget = false;
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.45f;
        image.RectTransform!.Set(top, top, new Vector2(0.5f, 0.5f), size, at);
    }
}

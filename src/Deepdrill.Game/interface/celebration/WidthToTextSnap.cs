using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// Keeps a text's rectangle exactly as wide as the rendered text, and its backing (when it has one)
/// that wide plus <see cref="padding"/>, so a pill or ribbon behind a label always fits it.
/// </summary>
public sealed class WidthToTextSnap : Component
{
    public Text? text;
    public RectTransform? backing;
    /// <summary>Room the backing adds on both sides together.</summary>
    public float padding;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (text?.RectTransform is not { } rect) return;
        float width = text.PreferredWidth;
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
        if (backing != null && backing.SizeDelta.X != width + padding) backing.SizeDelta = backing.SizeDelta with { X = width + padding };
    }
}

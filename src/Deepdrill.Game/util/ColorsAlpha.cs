using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Util;

/// <summary>Alpha changes of interface graphics and sprites, for fades that keep the colour.</summary>
public static partial class Utilities
{
    public static void ChangeAlpha(Graphic graphic, float targetAlpha) => graphic.Color = graphic.Color.WithAlpha(targetAlpha);

    public static void ChangeAlpha(SpriteRenderer spriteRenderer, float targetAlpha) => spriteRenderer.Color = spriteRenderer.Color.WithAlpha(targetAlpha);
}

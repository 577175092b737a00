using Deepdrill.Engine.Tweening;

namespace Deepdrill.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree at once: its alpha multiplies the alpha of every graphic below
/// it (and of every group below it), <see cref="Interactable"/> turns off the buttons below it and
/// <see cref="BlocksRaycasts"/> lets touches pass through it. A group that ignores its parent groups
/// starts the product afresh.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha an element on <paramref name="go"/> is drawn with: the product of the enabled groups above it.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            if (FindOn(t.GameObject) is not { } g) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group above <paramref name="go"/> is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            if (FindOn(t.GameObject) is not { } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group above <paramref name="go"/> lets touches pass.</summary>
    public static bool AllowsRaycasts(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            if (FindOn(t.GameObject) is not { } g) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? FindOn(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup g && g.Enabled && g.IsAlive) return g;
        return null;
    }
}

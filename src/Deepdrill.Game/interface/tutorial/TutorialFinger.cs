using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// A hand on the interface layer that shows a gesture: it runs through the points of its path in
/// straight segments at an even speed, one pass every <see cref="time"/> seconds, and starts over
/// from the first point for as long as it plays. The path's points and the hand share one parent
/// and one anchor, so their anchored positions are comparable. Stopping leaves it where it is.
/// </summary>
public sealed class TutorialFinger : Component
{
    public RectTransform[] path = Array.Empty<RectTransform>();
    public RectTransform? fingerRect;
    /// <summary>Seconds for one pass over the whole path.</summary>
    public float time = 1.6f;

    private float elapsed;

    public static TutorialFinger? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<TutorialFinger>();

    public bool IsPlaying { get; private set; }

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy() => Services.Unregister(this);

    public void Play()
    {
        elapsed = 0f;
        IsPlaying = path.Length > 0 && fingerRect != null;
        if (IsPlaying) fingerRect!.AnchoredPosition = path[0].AnchoredPosition;
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying || fingerRect == null) return;
        elapsed += Time.DeltaTime;
        fingerRect.AnchoredPosition = PointAt(elapsed);
    }

    /// <summary>Where the finger stands <paramref name="t"/> seconds into playing: the same length of path every second.</summary>
    public Vector2 PointAt(float t)
    {
        if (path.Length == 1 || time <= 0f) return path[0].AnchoredPosition;
        float total = 0f;
        for (int i = 1; i < path.Length; i++) total += Vector2.Distance(path[i - 1].AnchoredPosition, path[i].AnchoredPosition);
        if (total <= 0f) return path[0].AnchoredPosition;
        float along = (t % time) / time * total;
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1].AnchoredPosition;
            var b = path[i].AnchoredPosition;
            float segment = Vector2.Distance(a, b);
            if (along <= segment) return segment > 0f ? Vector2.Lerp(a, b, along / segment) : b;
            along -= segment;
        }
        return path[^1].AnchoredPosition;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        Stop();
        GameObject.SetActive(false);
    }
}

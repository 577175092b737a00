using System.Globalization;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Flow;

/// <summary>
/// The level timer: while it works it adds every frame's game time to <see cref="currentTime"/>
/// and writes the elapsed time into each of its texts as hours, minutes and seconds. The level flow
/// starts, stops and clears it.
/// </summary>
public sealed class LevelTime : Component
{
    public const string TimeFormat = @"hh\:mm\:ss";

    public Text?[] texts = Array.Empty<Text?>();
    public float currentTime;
    public bool isWorking;

    public static LevelTime Instance => SceneServices.Current.Get<LevelTime>();
    public static LevelTime? InstanceOrNull => Scene.Current?.Services.TryGet<LevelTime>();

    public TimeSpan CurrentTime => TimeSpan.FromSeconds(currentTime);

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    protected override void Update()
    {
        if (!isWorking) return;
        currentTime += Time.DeltaTime;
        // The texts show whole seconds: a new text is made only when the second changes, and
        // only when there is a text to show it.
        if (texts.Length == 0) return;
        long second = (long)currentTime;
        if (second == shownSecond) return;
        shownSecond = second;
        string shown = Format(currentTime);
        foreach (var text in texts)
            if (text != null) text.Content = shown;
    }

    private long shownSecond = -1;

    public void StartTimer() => isWorking = true;
    public void StopTimer() => isWorking = false;
    public void ResetTimer() => currentTime = 0f;

    /// <summary>Seconds as two-digit hours, minutes and seconds: 3725 reads 01:02:05.</summary>
    public static string Format(float seconds) => TimeSpan.FromSeconds(seconds).ToString(TimeFormat, CultureInfo.InvariantCulture);
}

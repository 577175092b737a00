using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>One short line at the top of the screen that says what the tutorial asks for now.</summary>
public sealed class TutorialHintLine : Component
{
    public Text? text;

    public static TutorialHintLine? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<TutorialHintLine>();

    public string Shown => GameObject.ActiveSelf ? text?.Content ?? "" : "";

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy() => Services.Unregister(this);

    public void Show(string hint)
    {
        if (text != null) text.Content = hint;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}

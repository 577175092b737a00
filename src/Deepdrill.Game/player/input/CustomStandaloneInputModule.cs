using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Player;

/// <summary>What the pointer module knows about one touch: where it is and which interface objects it hovers.</summary>
public sealed class TouchPointerData
{
    public int FingerId { get; internal set; }
    /// <summary>Pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public TouchPhase Phase { get; internal set; }
    /// <summary>The top-most interface object under the touch and its ancestors, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();
}

/// <summary>
/// The interface's touch module, kept for one extra duty: handing out the pointer record of the
/// first touch, hit-tested at the moment it is asked for. The over-the-interface test needs the
/// answer in the very frame the finger lands, before the interface's own pointer pass has run.
/// </summary>
public sealed class CustomStandaloneInputModule : Component
{
    public static CustomStandaloneInputModule Instance => SceneServices.Current.Get<CustomStandaloneInputModule>();
    public static CustomStandaloneInputModule? InstanceOrNull => Scene.Current?.Services.TryGet<CustomStandaloneInputModule>();

    private readonly TouchPointerData record = new();

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }

    /// <summary>The record of touch 0 (an empty record when no finger is down). Reused by the next call.</summary>
    public TouchPointerData GetPointerData()
    {
        record.Hovered.Clear();
        var scene = GameObject.Scene ?? Scene.Current;
        if (scene == null || scene.Input.TouchCount == 0) return record;

        var touch = scene.Input.GetTouch(0);
        record.FingerId = touch.FingerId;
        record.Position = touch.Position;
        record.Phase = touch.Phase;

        var top = scene.GetSystem<InterfaceSystem>().RaycastTop(touch.Position);
        if (top.IsValid)
            for (Transform? t = top.GameObject.Transform; t != null; t = t.Parent)
                record.Hovered.Add(t.GameObject);
        return record;
    }
}

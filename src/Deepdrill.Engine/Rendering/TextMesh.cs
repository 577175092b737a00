namespace Deepdrill.Engine;

/// <summary>
/// A label placed in the world: drawn facing the screen, centred on its transform's position, with
/// its height following the distance from the camera like any other object.
/// </summary>
public class TextMesh : Component
{
    private RenderWorld? world;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>The height of one line of text in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    protected override void OnEnable()
    {
        world = GameObject.Scene!.GetSystem<RenderWorld>();
        world.Register(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
    }

    protected override void OnCopied(Component original) => world = null;
}

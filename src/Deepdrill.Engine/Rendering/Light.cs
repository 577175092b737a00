using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The sun: a directional light shining along its transform's +Z. The first enabled one lights the
/// scene, together with the scene's ambient light (<see cref="RenderWorld.AmbientLight"/>).
/// </summary>
public class Light : Component
{
    private RenderWorld? world;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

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

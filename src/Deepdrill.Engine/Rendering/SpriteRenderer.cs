namespace Deepdrill.Engine;

/// <summary>
/// A flat coloured shape in the world (an outline on the ground, an icon), lying in its transform's
/// XY plane and seen from both sides. It draws unlit and blended, so its colour's alpha fades it;
/// all sprites of one shape share one instanced draw.
/// </summary>
public class SpriteRenderer : MeshRenderer
{
    public static readonly Material SharedMaterial = new("Sprite", Material.UnlitShader) { Transparent = true };

    private string sprite = "Square";
    private Color color = Color.White;
    private MaterialPropertyBlock scratch = new();

    public SpriteRenderer()
    {
        Mesh = MeshLibrary.FlatShape(sprite);
        Material = SharedMaterial;
    }

    /// <summary>The shape's name, one of <see cref="MeshLibrary.FlatShapes"/>.</summary>
    public string Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            Mesh = MeshLibrary.FlatShape(value);
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            scratch.SetColor(ShaderPropertySet.ColorName, value);
            SetPropertyBlock(scratch);
        }
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        scratch = new MaterialPropertyBlock();
    }
}

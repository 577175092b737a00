namespace Deepdrill.Engine;

/// <summary>
/// How a surface is drawn: the shader by name and its named inputs. Materials are shared by every
/// renderer that uses them, so a change shows on all of them; per-object differences go into a
/// <see cref="MaterialPropertyBlock"/> instead.
/// </summary>
public sealed class Material : ShaderPropertySet
{
    /// <summary>Sun and ambient light on flat faces; "_Color" and "_EmissionColor".</summary>
    public const string LitShader = "Lit";
    /// <summary>The level's ground: "_Color", "_MainTexTint", an optional "_MainTex" laid out over the
    /// world's x and z every "_MainTexScale" units, and up to three holes "_Hole1CenterAndSize" ..
    /// "_Hole3CenterAndSize" (centre x, centre z, size x, size z) where nothing is drawn.</summary>
    public const string GroundShader = "Ground";
    /// <summary>The colour as it is, without light.</summary>
    public const string UnlitShader = "Unlit";

    public const string MainTextureTintName = "_MainTexTint";
    public const string MainTextureScaleName = "_MainTexScale";

    public string Name { get; set; }
    public string ShaderName { get; set; }

    /// <summary>Drawn after the solid surfaces, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    public Material(string name, string shaderName = LitShader) : this(name, shaderName, Engine.Color.White) { }

    public Material(string name, string shaderName, Color color)
    {
        Name = name;
        ShaderName = shaderName;
        SetColor(ColorName, color);
    }

    /// <summary>A copy with the same shader and properties, named "(name) (Instance)".</summary>
    public Material(Material source)
    {
        Name = $"{source.Name} (Instance)";
        ShaderName = source.ShaderName;
        Transparent = source.Transparent;
        CopyPropertiesFrom(source);
    }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public override string ToString() => $"{Name} ({ShaderName})";
}

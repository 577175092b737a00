using Deepdrill.Engine;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>A level's look: the tint of the ground and, optionally, its texture.</summary>
public sealed class ColorTheme
{
    public string name;
    public Color groundColorTint;
    public Texture2D? groundTexture;

    public ColorTheme(string name, Color groundColorTint, Texture2D? groundTexture = null)
    {
        this.name = name;
        this.groundColorTint = groundColorTint;
        this.groundTexture = groundTexture;
    }

    public override string ToString() => name;
}

/// <summary>
/// Gives every level a ground theme: fixed themes for the first levels, then random themes, each
/// shown once before any repeats, and never the same theme twice in a row across a refill. It also
/// hands out the inner colours of crystals.
/// </summary>
public sealed class ColorsController : Component
{
    public const string GroundTintProperty = Material.MainTextureTintName;
    public const string DefaultColorProperty = ShaderPropertySet.ColorName;
    public const string EmissionProperty = ShaderPropertySet.EmissionColorName;
    public const string GroundTextureProperty = ShaderPropertySet.MainTextureName;

    /// <summary>A colour that leaves the target as it is.</summary>
    public static readonly Color KeepColor = new(0f, 0f, 0f, 1f);

    public ColorTheme[] initialThemes = Array.Empty<ColorTheme>();
    public ColorTheme[] randomThemes = Array.Empty<ColorTheme>();
    public Material? groundMaterial;
    public Color[] innerColors = Array.Empty<Color>();
    public List<int> randomIndices = new();

    public static ColorsController Instance => SceneServices.Current.GetOrFind<ColorsController>();
    public static ColorsController? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<ColorsController>();

    /// <summary>The theme last applied to the ground.</summary>
    public ColorTheme? AppliedTheme { get; private set; }

    protected override void Awake()
    {
        Services.Register(this);
        FillRandomIndices();
        ZRS.AddPullHandler(RestoreStep.ColourTheme, OnSave);
        if (innerColors.Length > 0) Cutable.RandomInnerColor = GetRandInnerColor;
    }

    protected override void OnDestroy()
    {
        ZRS.RemovePullHandler(OnSave);
        if (Services.Unregister(this)) Cutable.RandomInnerColor = null;
    }

    private void FillRandomIndices()
    {
        randomIndices.Clear();
        for (int i = 0; i < randomThemes.Length; i++) randomIndices.Add(i);
    }

    /// <summary>The save has been read: the ground takes the theme of the saved level.</summary>
    public void OnSave() => ApplyTheme(CurrentTheme);

    /// <summary>The level flow moves on to the next level (outside the tutorial).</summary>
    public void ApplyCurrentLevelTheme() => ApplyTheme(CurrentTheme);

    /// <summary>
    /// The theme of the level being played: an initial theme by level number, otherwise a draw from
    /// the random themes. Every read of a later level draws anew.
    /// </summary>
    public ColorTheme? CurrentTheme
    {
        get
        {
            int level = PlayedLevel.NumberOr(TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1));
            if (level >= 1 && level <= initialThemes.Length) return initialThemes[level - 1];
            if (randomThemes.Length == 0) return null;
            if (randomIndices.Count == 0) FillRandomIndices();
            int position = GameRandom.Range(0, randomIndices.Count);
            int index = randomIndices[position];
            randomIndices.RemoveAt(position);
            if (randomIndices.Count == 0)
            {
                FillRandomIndices();
                // A new round must not open with the theme that closed the last one.
                if (randomIndices.Count > 1) randomIndices.Remove(index);
            }
            return randomThemes[index];
        }
    }

    public void ApplyTheme(ColorTheme? theme)
    {
        if (theme == null || groundMaterial == null) return;
        if (theme.groundTexture != null) groundMaterial.SetTexture(GroundTextureProperty, theme.groundTexture);
        SetColor(groundMaterial, theme.groundColorTint, GroundTintProperty, -1f);
        AppliedTheme = theme;
    }

    /// <summary>Sets <paramref name="colorProperty"/> unless the colour is exactly opaque black; with an emission factor, a darker emission too.</summary>
    public static void SetColor(ShaderPropertySet material, Color color, string colorProperty = DefaultColorProperty, float emission = -1f)
    {
        if (color != KeepColor) material.SetColor(colorProperty, color);
        if (emission != -1f) material.SetColor(EmissionProperty, MakeLowerVue(color, emission));
    }

    /// <summary>The colour with its value (brightness) multiplied, hue and saturation kept, alpha 1.</summary>
    public static Color MakeLowerVue(Color color, float vueMultiplier = 0.5f)
    {
        Color.RGBToHSV(color, out float h, out float s, out float v);
        return Color.HSVToRGB(h, s, v * vueMultiplier) with { A = 1f };
    }

    public Color GetRandInnerColor() => innerColors.Length == 0 ? Color.White : innerColors[GameRandom.Range(0, innerColors.Length)];

    public Color GetInnerColor(int index) => innerColors.Length == 0 ? Color.White : innerColors[Math.Clamp(index, 0, innerColors.Length - 1)];
}

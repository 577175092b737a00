/*
 * Checks which colour theme a level gets and what applying it does to the shared ground material.
 * The level number comes from the flow that LevelsTestKit sets up, and ColorsController turns it
 * into a theme: the initial themes in order first, then draws from the random ones. Reading
 * CurrentTheme on a random level makes a draw, so the tests read it once per result they want.
 * Themes are told apart by name, I0, I1 and so on for initial ones and R0, R1 for random ones.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

[Collection("Scene")]
public class ColorsControllerTests
{
    private static ColorTheme Theme(string name, float r = 0.5f) => new(name, new Color(r, 0.6f, 0.7f));

    /// <summary>
    /// The object is kept inactive until the themes and the material are assigned, because the
    /// component starts up on activation and must find them in place.
    /// </summary>
    private static ColorsController Controller(int initial, int random)
    {
        var go = new GameObject("Colors");
        go.SetActive(false);
        var colors = go.AddComponent<ColorsController>();
        colors.initialThemes = Enumerable.Range(0, initial).Select(i => Theme("I" + i)).ToArray();
        colors.randomThemes = Enumerable.Range(0, random).Select(i => Theme("R" + i)).ToArray();
        colors.groundMaterial = new Material("Ground", Material.GroundShader);
        go.SetActive(true);
        return colors;
    }

    [Fact]
    public void The_first_levels_take_the_initial_themes_in_order_then_random_ones()
    {
        using var host = LevelsTestKit.Host();
        var flow = LevelsTestKit.Flow(1);
        var colors = Controller(3, 4);

        var seen = new List<string>();
        // Levels count from 1 and themes from 0: level 1 takes I0, level 3 takes I2, and level 4
        // is the first past the three initial ones.
        for (int level = 1; level <= 4; level++)
        {
            flow.CurrentLevel = level;
            seen.Add(colors.CurrentTheme!.name);
        }

        Assert.Equal(new[] { "I0", "I1", "I2" }, seen.Take(3));
        Assert.StartsWith("R", seen[3]);
    }

    [Fact]
    public void Random_themes_each_come_once_per_round_and_a_round_never_opens_with_the_last_one()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Flow(10);
        // Twenty seeds give many different orders, so a repeat where two rounds meet would hardly
        // go unnoticed.
        for (int seed = 1; seed <= 20; seed++)
        {
            GameRandom.Seed(seed);
            var colors = Controller(0, 3);
            // ToArray makes the twelve draws once; a lazy sequence would draw afresh each time it
            // was read below.
            var draws = Enumerable.Range(0, 12).Select(_ => colors.CurrentTheme!.name).ToArray();
            // The first round is all three; later rounds lose the repeated theme to the round before.
            Assert.Equal(3, draws.Take(3).Distinct().Count());
            for (int i = 1; i < draws.Length; i++) Assert.NotEqual(draws[i - 1], draws[i]);
            // Destroyed at once, so that the next seed's controller does not share the scene with
            // this one.
            GameObject.DestroyImmediate(colors.GameObject);
        }
    }

    [Fact]
    public void With_a_single_random_theme_every_later_level_gets_it()
    {
        using var host = LevelsTestKit.Host();
        // Level 7 lies past the two initial themes. With a single random theme the rule against
        // repeats has to give way, or there would be nothing to draw.
        LevelsTestKit.Flow(7);
        var colors = Controller(2, 1);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("R0", colors.CurrentTheme!.name));
    }

    [Fact]
    public void Applying_a_theme_tints_and_textures_the_shared_ground()
    {
        using var host = LevelsTestKit.Host();
        var colors = Controller(1, 0);
        var texture = new Texture2D("Pattern", 2, 2);
        colors.ApplyTheme(new ColorTheme("T", new Color(0.2f, 0.4f, 0.6f), texture));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), colors.groundMaterial!.GetColor("_MainTexTint"));
        Assert.Same(texture, colors.groundMaterial.GetTexture("_MainTex"));

        // Opaque black means "keep the tint"; a theme without a texture keeps the texture.
        colors.ApplyTheme(new ColorTheme("Keep", new Color(0f, 0f, 0f, 1f)));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), colors.groundMaterial.GetColor("_MainTexTint"));
        Assert.Same(texture, colors.groundMaterial.GetTexture("_MainTex"));

        // Black with alpha 0 is an ordinary tint and is applied; only black with alpha 1 means
        // keep, so the alpha is part of the test.
        colors.ApplyTheme(new ColorTheme("Clear", new Color(0f, 0f, 0f, 0f)));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), colors.groundMaterial.GetColor("_MainTexTint"));
    }

    [Fact]
    public void The_saved_level_gets_its_theme_when_the_save_is_read()
    {
        using var host = LevelsTestKit.Host();
        // The controller must exist before the save is stored, since it is the reading that makes
        // it apply a theme. Level 2 then gives the second initial theme, I1.
        var colors = Controller(3, 2);
        LevelsTestKit.Store((SaveKeys.CurrentLevel, 2));
        Assert.Equal("I1", colors.AppliedTheme!.name);
    }

    [Fact]
    public void An_emission_is_the_colour_with_its_value_lowered()
    {
        var material = new Material("M");
        // The brightest channel falls from 1 to 0.5 and the others keep their proportion to it, so
        // green goes from 0.5 to 0.25. The emission's alpha is 1, not the 0.3 of the colour.
        ColorsController.SetColor(material, new Color(1f, 0.5f, 0f, 0.3f), "_Color", 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.3f), material.GetColor("_Color"));
        var emission = material.GetColor("_EmissionColor");
        Assert.Equal(0.5f, emission.R, 4);
        Assert.Equal(0.25f, emission.G, 4);
        Assert.Equal(0f, emission.B, 4);
        Assert.Equal(1f, emission.A);
        // A new material has no emission value, so the one read above was put there by SetColor.
        Assert.False(new Material("N").HasValue("_EmissionColor"));
    }

    [Fact]
    public void Inner_colours_are_taken_by_clamped_index_and_hand_out_crystal_colours()
    {
        using var host = LevelsTestKit.Host();
        var go = new GameObject("Colors");
        go.SetActive(false);
        var colors = go.AddComponent<ColorsController>();
        colors.innerColors = new[] { Color.Red, Color.Green, Color.Blue };
        go.SetActive(true);
        // Indices outside the three colours go to the nearest end: -3 gives the first and 9 the
        // last.
        Assert.Equal(Color.Red, colors.GetInnerColor(-3));
        Assert.Equal(Color.Blue, colors.GetInnerColor(9));
        Assert.Contains(colors.GetRandInnerColor(), colors.innerColors);
        // The hook is static, so crystals can ask for a colour without knowing the controller;
        // activating the controller is what fills it.
        Assert.NotNull(Cutable.RandomInnerColor);
        Assert.Contains(Cutable.RandomInnerColor!(), colors.innerColors);
    }
}

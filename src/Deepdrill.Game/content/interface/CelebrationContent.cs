using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Interface;

/// <summary>
/// What plays when a level is completed: three gold stars that pop in one after another, bursts of
/// sparks over the screen, the title on a ribbon that fits it, and the rising "+N" of the items the
/// ship took.
/// </summary>
public static class CelebrationContent
{
    public static readonly Color StarColor = new(1f, 0.84f, 0.22f);
    public static readonly Color RibbonColor = new(0.86f, 0.27f, 0.32f);
    public const float StarSize = 150f;
    public const float StarSpacing = 170f;
    /// <summary>0: the sparks go on for as long as the window is open.</summary>
    public const int FireworkBursts = 0;
    public const float FireworkDelay = 0.35f;
    public const string Star = "\u2605";

    public static StarsView CreateStars(RectTransform parent, float y)
    {
        var row = Ui.CreateRect("Stars", parent);
        // Built asleep, so each star wakes knowing its icon.
        row.GameObject.SetActive(false);
        row.SizeDelta = new Vector2(StarSpacing * 3f, StarSize);
        row.AnchoredPosition = new Vector2(0f, y);
        var view = row.GameObject.AddComponent<StarsView>();
        view.stars = new StarView[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = Ui.CreateRect("Star" + i, row);
            holder.SizeDelta = new Vector2(StarSize, StarSize);
            holder.AnchoredPosition = new Vector2((i - 1) * StarSpacing, i == 1 ? 20f : 0f);
            // A dim star marks each place; the gold one grows over it.
            var place = Ui.CreateText("Place", holder, Star, StarSize * 0.9f);
            place.Color = new Color(1f, 1f, 1f, 0.18f);
            var icon = Ui.CreateRect("Icon", holder);
            icon.Stretch();
            Ui.CreateText("Gold", icon, Star, StarSize).Color = StarColor;
            var star = holder.GameObject.AddComponent<StarView>();
            star.icon = icon;
            view.stars[i] = star;
        }
        row.GameObject.SetActive(true);
        return view;
    }

    /// <summary>A ribbon behind <paramref name="title"/> that keeps its width.</summary>
    public static void Ribbon(Text title, float padding)
    {
        var holder = title.Transform.Parent!;
        var rect = title.RectTransform!;
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, title.FontSize * 1.4f), Vector2.Zero);
        var ribbon = Ui.CreateImage("Ribbon", holder, RibbonColor, new Vector2(10f, title.FontSize * 1.5f), ImageShape.RoundedRectangle);
        ribbon.RaycastTarget = false;
        ribbon.CornerRadius = title.FontSize * 0.3f;
        ribbon.Transform.SetAsFirstSibling();
        title.Color = Color.White;
        var snap = title.GameObject.AddComponent<WidthToTextSnap>();
        snap.text = title;
        snap.backing = ribbon.RectTransform;
        snap.padding = padding;
    }

    public static ScoreTexts CreateScoreTexts(RectTransform parent)
    {
        var rect = Ui.CreateRect("ScoreTexts", parent);
        rect.Stretch();
        var texts = rect.GameObject.AddComponent<ScoreTexts>();
        texts.labelTemplate = ScoreLabel;
        return texts;
    }

    private static readonly Template ScoreLabel = new("ScoreText", () =>
    {
        var rect = Ui.CreateRect("ScoreText");
        rect.SizeDelta = new Vector2(400f, 110f);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 90f;
        text.Color = StarColor;
        text.RaycastTarget = false;
        return rect.GameObject;
    });

    /// <summary>The sparks: a burst of bright points flying out in every direction and falling away.</summary>
    public static Fireworks CreateFireworks()
    {
        var go = new GameObject("Fireworks");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.1f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40, 60) };
        ps.StartLifetime = new MinMaxFloat(0.7f, 1.2f);
        ps.StartSpeed = new MinMaxFloat(3f, 5f);
        ps.StartSize = new MinMaxFloat(0.07f, 0.13f);
        // Brighter than white, so the sparks still glow through the dimmer behind the window.
        ps.StartColor = MinMaxColor.RandomBetween(new Color(2.2f, 1.9f, 0.3f), new Color(2.2f, 0.3f, 1.6f));
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.AngularVelocity = new MinMaxFloat(-540f, 540f);
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.GravityModifier = 0.4f;
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        ps.MaxParticles = 800;
        var fireworks = go.AddComponent<Fireworks>();
        fireworks.customCount = FireworkBursts;
        fireworks.delay = FireworkDelay;
        fireworks.distanceFromCamera = 9f;
        fireworks.optinalRules = new[]
        {
            new Fireworks.Vector2Random(0.2f, 0.3f, 0.7f, 0.8f),
            new Fireworks.Vector2Random(0.7f, 0.8f, 0.7f, 0.8f),
            new Fireworks.Vector2Random(0.45f, 0.55f, 0.82f, 0.9f),
        };
        fireworks.viewportOffset = new Vector2(0.15f, 0.55f);
        fireworks.viewportScale = new Vector2(0.7f, 0.35f);
        go.SetActive(true);
        return fireworks;
    }
}

/*
 * Builds a world-space gold label, pale yellow figures and a round coin over a translucent dark
 * pill, and the controller that pools such labels. SpawnController makes a new controller on each
 * call and hands it the shared Label template with the pool size. Label wraps BuildLabel, which
 * assembles one label and gives its HitText the parts to work on.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Feedback;

/// <summary>The "+N" gold label: bold white figures with a dark outline row behind them and a gold coin, and its pool.</summary>
public static class HitTextContent
{
    public const int PoolSize = 10;
    /// <summary>
    /// Scale of the whole label: a hundred canvas units span this many world units, so the 250-unit
    /// backing comes out 2.75 wide.
    /// </summary>
    public const float WorldSize = 1.1f;
    public static readonly Color TextColor = new(1f, 0.92f, 0.4f);
    public static readonly Color CoinColor = new(1f, 0.82f, 0.2f);

    public static readonly Template Label = new("HitText", BuildLabel);

    /// <summary>The pool of labels, ready to spawn with the feedback services.</summary>
    public static HitGoldTextController SpawnController()
    {
        var go = new GameObject("HitGoldTexts");
        // Kept asleep until the template and pool size are set, so the controller can't wake
        // without them.
        go.SetActive(false);
        var controller = go.AddComponent<HitGoldTextController>();
        controller.hitTextTemplate = Label;
        controller.poolSize = PoolSize;
        go.SetActive(true);
        return controller;
    }

    private static GameObject BuildLabel()
    {
        var root = Ui.CreateRect("HitText");
        root.GameObject.Layer = LayerMask.Default;
        float scale = WorldSize / 100f;
        root.LocalScale = new Vector3(scale);
        root.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        // Created before the coin and text so that it draws behind them; the corner radius, half
        // the height of 96, rounds the ends fully.
        var backing = Ui.CreateImage("Backing", root, new Color(0.07f, 0.09f, 0.15f, 0.6f), new Vector2(250f, 96f), ImageShape.RoundedRectangle);
        backing.RaycastTarget = false;
        backing.CornerRadius = 48f;
        backing.RectTransform!.AnchoredPosition = new Vector2(-5f, 0f);
        var coin = Ui.CreateImage("Coin", root, CoinColor, new Vector2(56f, 56f), ImageShape.Circle);
        coin.RaycastTarget = false;
        coin.RectTransform!.AnchoredPosition = new Vector2(-70f, 0f);
        var textHolder = Ui.CreateRect("TextHolder", root);
        textHolder.SizeDelta = new Vector2(200f, 80f);
        textHolder.AnchoredPosition = new Vector2(50f, 0f);
        var text = Ui.CreateText("Amount", textHolder, "+0", 72f, TextAnchor.MiddleLeft);
        text.Color = TextColor;
        var label = root.GameObject.AddComponent<HitText>();
        label.text = text;
        label.icon = coin;
        label.backing = backing;
        label.animTime = 1f;
        return root.GameObject;
    }
}

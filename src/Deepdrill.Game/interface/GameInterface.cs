/*
 * Builds the game scene's interface as a tree of objects, in code. Build makes the canvas and its
 * UI component, then passes one stretched content rectangle to a builder per screen. Each builder
 * adds its window through Window, fills it with the label, panel, button and toggle helpers, and
 * stores the resulting components in the window's public fields, which the window's own code later
 * reads and updates. Call order matters twice over: siblings draw in the order they are created,
 * and some builders look up what a helper made by its object name or array position.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The interface of the game scene as content: the root with its dimmer, black fade and letterbox
/// bars, and the HUD, main menu, completion and failure windows. It is a template, so every window
/// has its authored values before it wakes. The HUD is the screen that shows first; the others wait
/// closed until the flow opens them.
/// </summary>
public static class GameInterface
{
    public const string Name = "Interface";

    public static readonly Color DimmerColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColor = new(0.12f, 0.16f, 0.24f, 0.92f);
    public static readonly Color AccentColor = new(1f, 0.78f, 0.2f);
    public const float WindowAnimTime = 0.3f;
    public const float CinematicBarHeight = 170f;
    public const float CinematicShowDuration = 0.5f;
    /// <summary>Room kept free along every edge of the screen.</summary>
    public const float SafeMargin = 30f;
    /// <summary>
    /// Also feeds the layout around the corner buttons: the ship's bar is centred at 30 + 110 + 60
    /// = 200 from the bottom, and the level pill starts 30 + 110 + 20 = 160 from the top. Changing
    /// the size moves both.
    /// </summary>
    public const float HudButtonSize = 110f;
    public static readonly Color HudButtonColor = new(0.08f, 0.1f, 0.16f, 0.7f);

    /// <summary>
    /// Static fields initialise in textual order, so the colours above already have their values
    /// when the template receives Build. Keep it below any static field that Build reads.
    /// </summary>
    public static readonly Template Template = new(Name, Build);

    private static GameObject Build()
    {
        var canvas = Ui.CreateCanvas(Name, CanvasRenderMode.ScreenSpace, 10);
        var root = canvas.RectTransform!;
        var ui = canvas.GameObject.AddComponent<UI>();

        // Every screen hangs under this rectangle, while the banner is its sibling under the root
        // and so stays outside whatever is done to the content.
        var content = Ui.CreateRect("Content", root);
        content.Stretch();
        ui.contentRect = content;

        // Spans the full width at the bottom edge, 150 high, and starts inactive. The offset
        // handed to UI repeats that height, so change the two together.
        var banner = Ui.CreateRect("Banner", root);
        banner.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), Vector2.Zero);
        banner.GameObject.SetActive(false);
        ui.bannerRect = banner;
        ui.bannerOffset = 150f;

        // Siblings draw in order: the HUD, then the letterbox bars and the black of the final
        // sequence, then the dimmer, and the dialogs on top, so the completion window shows over the
        // black the level ends in.
        BuildHud(content);
        ui.cinematicLines = BuildCinematicLines(content);

        // Starts both transparent and inactive, so showing it takes activating the object as well
        // as raising its alpha.
        var black = Ui.CreateImage("Black", content, Color.Black, Vector2.Zero);
        black.RectTransform!.Stretch();
        black.Alpha = 0f;
        black.GameObject.SetActive(false);
        ui.black = black;

        // Left active at its authored alpha here, unlike the black image; the windows ask UI to
        // show or hide the dimmer as they open and close.
        var dimmer = Ui.CreateImage("Dimmer", content, DimmerColor, Vector2.Zero);
        dimmer.RectTransform!.Stretch();
        ui.backgroundDimmer = dimmer;
        ui.useDarkBackground = true;

        BuildMainMenu(content);
        BuildCompletedWindow(content);
        BuildGameOverWindow(content);
        BuildUpgradesWindow(content);
        // Built last, so the settings draw over any other window that is still visible when the
        // game is paused.
        BuildSettingsWindow(content);
        return canvas.GameObject;
    }

    /// <summary>A full-screen window that fades as a group and waits closed until the flow opens it.</summary>
    private static T Window<T>(string name, RectTransform parent, out RectTransform rect) where T : UIWindow, new()
    {
        // The stretched rectangle goes back to the caller as the parent for the window's content,
        // so anchors inside it refer to the screen's edges. The group is added before the window
        // component, so it is already there when T is added. The closed start applies to each
        // window made here, the HUD included.
        rect = Ui.CreateRect(name, parent);
        rect.Stretch();
        rect.GameObject.AddComponent<CanvasGroup>();
        var window = rect.GameObject.AddComponent<T>();
        window.AnimTime = WindowAnimTime;
        window.closeOnStart = true;
        return window;
    }

    /// <summary>
    /// Hangs a full-width strip y units below the parent's top edge, 1.6 times the font size high.
    /// A panel title with y 90 and size 72 gets a strip 115.2 high that starts 90 below the panel's
    /// top. y counts downwards, hence the minus sign.
    /// </summary>
    private static Text TopLabel(string name, RectTransform parent, string content, float y, float size)
    {
        // The holder's name is part of a lookup: the completion window finds its title by the path
        // "TitleHolder/Title".
        var holder = Ui.CreateRect(name + "Holder", parent);
        holder.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, size * 1.6f), new Vector2(0f, -y));
        var text = Ui.CreateText(name, holder, content, size);
        return text;
    }

    private static void BuildHud(RectTransform parent)
    {
        var hud = Window<HUD>("HUD", parent, out var rect);
        // Everything the player reads or presses in a level fades out together for the final
        // sequence, so the letterbox bars never cut a pill or a button in half.
        var resources = Ui.CreateRect("Resources", rect);
        resources.Stretch();
        // HUD fades this group and switches its raycasts, so what hangs on it disappears and stops
        // taking presses together. The score, the tutorial and the developer buttons are built on
        // the window's own rectangle and are not touched by that fade.
        hud.resourcesCanvasGroup = resources.GameObject.AddComponent<CanvasGroup>();
        BuildHudLevel(hud, resources);
        // The ship's progress sits low, over the thumb's row of buttons, where it hides the least of the level.
        hud.playerProgressBar = ProgressBarContent.CreateBar(resources, "ShipProgress", new Vector2(480f, 56f), 36f);
        ((RectTransform)hud.playerProgressBar.Transform).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f),
            new Vector2(480f, 56f), new Vector2(0f, SafeMargin + HudButtonSize + 60f));
        hud.scoreText = TopLabel("ScoreText", rect, "0", 350f, 40f);
        hud.scoreText.GameObject.SetActive(false);

        // One counter's width plus one gap, so positions -step, 0 and +step set the three item
        // counters side by side with equal gaps, the gas counter in the middle.
        float step = HudCounters.CounterSize.X + HudCounters.Spacing;
        hud.crystalsText = HudCounters.CreateItemCounter(resources, ResourceType.Crystal, -step, autoHideOnStart: false);
        hud.gasText = HudCounters.CreateItemCounter(resources, ResourceType.Gas, 0f);
        hud.crystals2Text = HudCounters.CreateItemCounter(resources, ResourceType.GoldCrystal, step);

        // The top inset is one counter's height plus the gap, which puts the gold counter a row
        // below the item counters.
        var goldRow = Ui.CreateRect("GoldRow", resources);
        goldRow.Stretch(top: HudCounters.CounterSize.Y + HudCounters.Spacing);
        HudCounters.CreateCurrencyView(goldRow, 0f);

        hud.settingsButton = CornerButton("SettingsButton", resources, "II", new Vector2(0f, 1f), new Vector2(HudButtonSize, HudButtonSize), new Vector2(SafeMargin, -SafeMargin));
        hud.upgradesButton = CornerButton("UpgradesButton", resources, "Upgrades", new Vector2(1f, 0f), new Vector2(300f, HudButtonSize), new Vector2(-SafeMargin, SafeMargin));

        TutorialScreenContent.Build(rect);
        // The developer buttons are built in every case; HUD.Awake then shows or hides them by
        // DeveloperAids.Enabled. They are 150 wide with centres at -260, -90 and 90, which leaves
        // gaps of 20 and 30.
        hud.degubLevelCompleteButton = DebugButton("DebugComplete", rect, "Win", new Vector2(-90f, 60f));
        hud.degubLevelBackButton = DebugButton("DebugBack", rect, "Back", new Vector2(90f, 60f));
        hud.degubLevelUpButton = DebugButton("DebugLevelUp", rect, "Lvl+", new Vector2(-260f, 60f));
    }

    public const float LevelPillHeight = 76f;

    /// <summary>
    /// The level in the top-left corner, under the pause button, out of the middle where the ship
    /// and its price stand: "Level N" on a dark pill as wide as the text, and the five-level counter
    /// under it.
    /// </summary>
    private static void BuildHudLevel(HUD hud, RectTransform rect)
    {
        // Used as both anchors and the pivot, so the pill and its text keep their left edge fixed
        // and grow to the right as the level number gets longer.
        var left = new Vector2(0f, 0.5f);
        var corner = new Vector2(0f, 1f);
        float top = SafeMargin + HudButtonSize + 20f;
        var holder = Ui.CreateRect("LevelHolder", rect);
        holder.Set(corner, corner, corner, new Vector2(400f, LevelPillHeight), new Vector2(SafeMargin, -top));
        // Created before the text so that it draws behind it. A radius of half the height makes
        // the ends full half circles, and with raycasts off the pill does not swallow presses
        // meant for the level.
        var backing = Ui.CreateImage("LevelBacking", holder, HudCounters.PillColor, new Vector2(240f, LevelPillHeight), ImageShape.RoundedRectangle);
        backing.RaycastTarget = false;
        backing.CornerRadius = LevelPillHeight * 0.5f;
        backing.RectTransform!.Set(left, left, left, new Vector2(240f, LevelPillHeight), Vector2.Zero);
        hud.levelText = Ui.CreateText("LevelText", holder, "Level 1", 48f, TextAnchor.MiddleLeft);
        hud.levelText.RectTransform!.Set(left, left, left, new Vector2(200f, LevelPillHeight), new Vector2(LevelPillHeight * 0.45f, 0f));
        // The pill's width of 240 is only a start, since the snap fits it to the text. The padding
        // of 0.9 × 76 = 68.4 is twice the text's left inset of 34.2, which leaves the same room on
        // both sides.
        var snap = hud.levelText.GameObject.AddComponent<WidthToTextSnap>();
        snap.text = hud.levelText;
        snap.backing = backing.RectTransform;
        snap.padding = LevelPillHeight * 0.9f;

        hud.progressBarElements = ProgressBarContent.CreateCounter(rect, "LevelCounter");
        // Each mark sits in the middle of a wider cell, so the first one starts this far inside
        // the counter's rectangle. Moving the rectangle left by the same amount lines the visible
        // mark up with the safe margin and the pill above.
        float inset = (ProgressBarContent.MarkSpacing - ProgressBarContent.MarkSize) * 0.5f;
        ((RectTransform)hud.progressBarElements.Transform).Set(corner, corner, corner,
            new Vector2(ProgressBarContent.MarkSpacing * 5f, ProgressBarContent.MarkSize), new Vector2(SafeMargin - inset, -(top + LevelPillHeight + 16f)));
    }

    /// <summary>A HUD button pinned to a corner of the screen, inside the safe margin.</summary>
    private static HyperCasualButton CornerButton(string name, RectTransform parent, string label, Vector2 corner, Vector2 size, Vector2 offset)
    {
        // The corner serves as both anchors and the pivot, so the offset is the exact gap between
        // the button's corner and the screen's. It must point inwards: right and down from the top
        // left, left and up from the bottom right.
        var button = GameButton(name, parent, label, size, HudButtonColor, Color.White, 48f);
        ((RectTransform)button.Transform).Set(corner, corner, corner, size, offset);
        return button;
    }

    private static HyperCasualButton DebugButton(string name, RectTransform parent, string label, Vector2 fromBottom)
    {
        var button = GameButton(name, parent, label, new Vector2(150f, 70f), new Color(1f, 1f, 1f, 0.35f), Color.Black, 36f);
        ((RectTransform)button.Transform).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(150f, 70f), fromBottom);
        return button;
    }

    /// <summary>
    /// The game's button: a rounded face with a label that squashes when pressed and bounces on
    /// release. The face is what is scaled, so the button's own rectangle stays where it is hit.
    /// </summary>
    public static HyperCasualButton GameButton(string name, RectTransform parent, string label, Vector2 size, Color face, Color labelColor, float fontSize)
    {
        // Fully transparent, yet this is the image that takes the presses; the face on top has
        // raycasts off. The label is a child of the face, so it scales along with it.
        var hit = Ui.CreateImage(name, parent, new Color(0f, 0f, 0f, 0f), size);
        var faceImage = Ui.CreateImage("Face", hit.RectTransform!, face, Vector2.Zero, ImageShape.RoundedRectangle);
        faceImage.RaycastTarget = false;
        faceImage.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        faceImage.RectTransform!.Stretch();
        var text = Ui.CreateText("Label", faceImage.RectTransform!, label, fontSize);
        text.Color = labelColor;
        var button = hit.GameObject.AddComponent<HyperCasualButton>();
        button.baseRect = faceImage.RectTransform;
        button.images = new Graphic[] { faceImage };
        // The label must stay first: UpgradeRow takes texts[0] as the price text and casts it to
        // Text.
        button.texts = new Graphic[] { text };
        button.pressedColor = new Color(0.75f, 0.75f, 0.75f);
        button.scale = new Vector2(0.9f, 1.08f);
        return button;
    }

    private static void BuildMainMenu(RectTransform parent)
    {
        var menu = Window<MainMenu>("MainMenu", parent, out var rect);
        menu.levelText = TopLabel("LevelText", rect, "Level 1", 300f, 80f);
        // Left where CreateCounter places it, while the HUD moves its own counter to the corner.
        menu.progressBarElements = ProgressBarContent.CreateCounter(rect, "LevelCounter");
    }

    /// <summary>
    /// Returns the rectangle of an 860 × 760 panel for the caller to fill. Rows and buttons are
    /// placed from its centre, so their usable height runs from -380 to 380.
    /// </summary>
    private static RectTransform Panel(string name, RectTransform parent, string title)
    {
        var panel = Ui.CreateImage(name + "Panel", parent, PanelColor, new Vector2(860f, 760f), ImageShape.RoundedRectangle);
        panel.CornerRadius = 40f;
        var rect = panel.RectTransform!;
        TopLabel("Title", rect, title, 90f, 72f).Color = AccentColor;
        return rect;
    }

    private static HyperCasualButton PanelButton(string name, RectTransform panel, string label, float y = -220f, float width = 460f)
    {
        var button = GameButton(name, panel, label, new Vector2(width, 150f), Color.White, Color.Black, 56f);
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(0f, y);
        return button;
    }

    /// <summary>
    /// x is the label's left edge, not its centre: the holder is 380 wide and is shifted by half of
    /// that. The default of -330 gives a centre of -140 and a span from -330 to 50, so change 380
    /// and 190 together.
    /// </summary>
    private static Text RowLabel(RectTransform panel, string name, string content, float y, float x = -330f)
    {
        var holder = Ui.CreateRect(name + "Holder", panel);
        holder.SizeDelta = new Vector2(380f, 90f);
        holder.AnchoredPosition = new Vector2(x + 190f, y);
        var text = Ui.CreateText(name, holder, content, 52f, TextAnchor.MiddleLeft);
        return text;
    }

    private static UIToggle Toggle(RectTransform panel, string name, float y)
    {
        var bg = Ui.CreateImage(name, panel, new Color(0.3f, 0.78f, 0.4f), new Vector2(170f, 84f), ImageShape.RoundedRectangle);
        bg.CornerRadius = 42f;
        bg.RectTransform!.AnchoredPosition = new Vector2(240f, y);
        var handle = Ui.CreateImage("Handle", bg.RectTransform!, Color.White, new Vector2(68f, 68f), ImageShape.Circle);
        handle.RaycastTarget = false;
        var toggle = bg.GameObject.AddComponent<UIToggle>();
        toggle.bg = bg;
        toggle.handle = handle;
        // With the handle's centre at ±43, its 68-wide circle ends 8 short of the 170-wide
        // background, the same gap it has above and below in the height of 84. Recompute both ends
        // if either size changes.
        toggle.posMin = -43f;
        toggle.posMax = 43f;
        handle.RectTransform!.AnchoredPosition = new Vector2(toggle.posMax, 0f);
        return toggle;
    }

    private static void BuildSettingsWindow(RectTransform parent)
    {
        var window = Window<SettingsWindow>("SettingsWindow", parent, out var rect);
        var panel = Panel("Settings", rect, "Settings");
        RowLabel(panel, "SoundLabel", "Sound", 150f);
        window.soundsButton = Toggle(panel, "SoundToggle", 150f);
        RowLabel(panel, "VibrationLabel", "Vibration", 30f);
        window.vibroButton = Toggle(panel, "VibrationToggle", 30f);
        window.closeButton = PanelButton("ResumeButton", panel, "Resume", -130f);
        // The two buttons are 150 high and 160 apart, so 10 is left between them, and this one
        // ends at -365, just inside the panel's bottom edge at -380.
        window.quitButton = PanelButton("QuitButton", panel, "Quit", -290f);
    }

    private static void BuildUpgradesWindow(RectTransform parent)
    {
        var window = Window<UpgradesWindow>("UpgradesWindow", parent, out var rect);
        var panel = Panel("Upgrades", rect, "Upgrades");
        (window.pickaxeDamageButton, window.pickaxeDamageButtonPrice, window.pickaxeDamageLevelText) = UpgradeRow(panel, "Pickaxe", "Pickaxe", 110f);
        (window.jarCapacityButton, window.jarCapacityButtonbuttonPrice, window.jarCapacityLevelText) = UpgradeRow(panel, "Jar", "Backpack", -60f);
        window.closeButton = PanelButton("CloseButton", panel, "Close", -260f);
    }

    /// <summary>A row of the upgrades window: its name, its level under it, and a gold buy button with the price.</summary>
    private static (HyperCasualButton Buy, Text Price, Text Level) UpgradeRow(RectTransform panel, string name, string label, float y)
    {
        // Label and level share the left column, 70 apart, with the buy button beside them near
        // their middle. The button spans 50 to 350 and so starts exactly where the labels' holders
        // end.
        RowLabel(panel, name + "Label", label, y);
        var level = RowLabel(panel, name + "Level", "LEVEL 1", y - 70f);
        level.FontSize = 40f;
        level.Color = AccentColor;
        var buy = GameButton(name + "BuyButton", panel, "0", new Vector2(300f, 130f), HudCounters.GoldColor, Color.Black, 54f);
        ((RectTransform)buy.Transform).AnchoredPosition = new Vector2(200f, y - 30f);
        return (buy, (Text)buy.texts[0], level);
    }

    private static void BuildCompletedWindow(RectTransform parent)
    {
        var window = Window<CompletedWindow>("CompletedWindow", parent, out var rect);
        var panel = Panel("Completed", rect, "Level complete!");
        // The path relies on the names given by Panel and TopLabel. Renaming either makes the
        // lookup fail while the template is being built.
        CelebrationContent.Ribbon(panel.Find("TitleHolder/Title")!.GetComponent<Text>()!, 90f);
        window.starsView = CelebrationContent.CreateStars(panel, 110f);
        // Empty until CompletedWindow.Open writes the number of items delivered, which it does
        // only when the scene has a ship price.
        window.scoreText = Ui.CreateText("ScoreText", panel, "", 48f);
        window.scoreText.RectTransform!.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(0f, -60f));
        window.nextButton = PanelButton("NextButton", panel, "Next");
        // Built after the stars and the button, so the rising number draws over them.
        window.scoreTexts = CelebrationContent.CreateScoreTexts(panel);
    }

    private static void BuildGameOverWindow(RectTransform parent)
    {
        var window = Window<GameOverWindow>("GameOverWindow", parent, out var rect);
        var panel = Panel("GameOver", rect, "Level failed");
        window.gameOverText = Ui.CreateText("GameOverText", panel, "", 48f);
        // GameOverWindow.SetGameOverText goes through these in order, starting with the first, so
        // a fourth call shows the first again.
        window.gameOverTexts = new[] { "Out of luck this time", "The rock won this round", "Try once more" };
        window.resetButton = PanelButton("ResetButton", panel, "Retry");
    }

    private static CinematicLines BuildCinematicLines(RectTransform parent)
    {
        var rect = Ui.CreateRect("CinematicLines", parent);
        rect.Stretch();
        var lines = rect.GameObject.AddComponent<CinematicLines>();
        lines.showDuration = CinematicShowDuration;
        lines.lineUpper = Bar("LineUpper", rect, top: true);
        lines.lineLower = Bar("LineLower", rect, top: false);
        return lines;
    }

    /// <summary>A bar pivoted at its own screen edge, so flattening it pulls it into that edge.</summary>
    private static RectTransform Bar(string name, RectTransform parent, bool top)
    {
        var image = Ui.CreateImage(name, parent, Color.Black, Vector2.Zero);
        image.RaycastTarget = false;
        var rect = image.RectTransform!;
        // One value sets both the anchors and the pivot: 1 hangs the bar from the top edge, 0
        // stands it on the bottom. The anchors span the full width, so the size adds only the
        // height.
        float y = top ? 1f : 0f;
        rect.Set(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, y), new Vector2(0f, CinematicBarHeight), Vector2.Zero);
        return rect;
    }
}

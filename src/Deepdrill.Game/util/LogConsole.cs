using System.Numerics;
using System.Text;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Util;

/// <summary>
/// The in-game log console the developer menu opens: a panel over the lower part of the screen that
/// lists the log's recent lines, oldest first and newest at the bottom, with their rich-text colours
/// (warnings in yellow, errors in red). It scrolls with a drag or the mouse wheel and follows new lines
/// while it is scrolled to the bottom. It lives on a canvas of its own above the game's interface.
/// </summary>
public sealed class LogConsole : Component
{
    public const int SortOrder = 1000;
    /// <summary>The layer the console's objects are on, so touches on it can be told from touches on the game.</summary>
    public const int InterfaceLayer = 5;

    private Canvas? canvas;
    private ScrollRect? scroll;
    private Text? text;
    private RectTransform? content;
    private bool dirty = true;
    private bool stickToBottom = true;
    private bool subscribed;

    public float FontSize { get; set; } = 30f;
    public bool IsOpen => canvas != null && canvas.GameObject.ActiveSelf;

    /// <summary>The text the console shows, for checks and tests.</summary>
    public string Shown => text?.Content ?? "";
    public ScrollRect? ScrollView => scroll;

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (canvas == null) Build();
        canvas!.GameObject.SetActive(true);
        dirty = true;
        stickToBottom = true;
        Refresh();
    }

    public void Close() => canvas?.GameObject.SetActive(false);

    private void Build()
    {
        canvas = Ui.CreateCanvas("LogConsole", CanvasRenderMode.ScreenSpace, SortOrder);
        var root = canvas.RectTransform!;

        var panel = Ui.CreateImage("Panel", root, new Color(0.05f, 0.06f, 0.08f, 0.88f), Vector2.Zero, ImageShape.RoundedRectangle);
        panel.CornerRadius = 24f;
        var panelRt = (RectTransform)panel.Transform;
        panelRt.Set(new Vector2(0, 0), new Vector2(1, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panelRt.OffsetMin = new Vector2(30, 30);
        panelRt.OffsetMax = new Vector2(-30, 0);

        var title = Ui.CreateText("Title", panelRt, "Logs", 34f, TextAnchor.MiddleLeft);
        title.Color = new Color(1f, 0.85f, 0.3f);
        var titleRt = (RectTransform)title.Transform;
        titleRt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-48, 60), new Vector2(0, -10));

        // The viewport catches the touches (an invisible image) and clips the lines.
        var view = Ui.CreateImage("Viewport", panelRt, Color.Clear, Vector2.Zero);
        var viewRt = (RectTransform)view.Transform;
        viewRt.Stretch(left: 24, bottom: 20, right: 24, top: 80);
        view.GameObject.AddComponent<RectMask>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 90f;

        content = Ui.CreateRect("Content", viewRt);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        text = content.GameObject.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.RaycastTarget = false;
        text.LineSpacing = 1.15f;
        scroll.Content = content;

        SetLayer(root, InterfaceLayer);
        canvas.GameObject.SetActive(false);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    protected override void OnEnable()
    {
        Log.OnLine += OnLine;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (subscribed) Log.OnLine -= OnLine;
        subscribed = false;
    }

    private void OnLine(LogEntry entry) => dirty = true;

    protected override void LateUpdate()
    {
        if (IsOpen) Refresh();
    }

    /// <summary>Rebuilds the text when lines came in, sizes the content to it and keeps the newest line in view.</summary>
    private void Refresh()
    {
        if (text == null || content == null || scroll == null) return;
        if (dirty)
        {
            // Follow new lines only when the reader is already at the bottom.
            stickToBottom |= scroll.VerticalNormalizedPosition <= 0.001f;
            text.Content = Format(Log.Recent());
            dirty = false;
        }
        float height = text.PreferredHeight;
        if (content.SizeDelta.Y != height) content.SizeDelta = content.SizeDelta with { Y = height };
        if (stickToBottom)
        {
            scroll.VerticalNormalizedPosition = 0f;
            scroll.StopMovement();
            stickToBottom = false;
        }
    }

    /// <summary>The lines oldest first, one per entry, coloured by level.</summary>
    public static string Format(IReadOnlyList<LogEntry> entries)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            var e = entries[i];
            string? colour = e.Level switch { LogLevel.Warning => "yellow", LogLevel.Error => "#FF6060", _ => null };
            if (colour != null) sb.Append("<color=").Append(colour).Append('>');
            sb.Append(e.Message);
            if (colour != null) sb.Append("</color>");
        }
        return sb.ToString();
    }

    protected override void OnDestroy()
    {
        if (canvas != null && canvas.IsAlive) GameObject.Destroy(canvas.GameObject);
        canvas = null;
    }

    protected override void OnCopied(Component original)
    {
        canvas = null;
        scroll = null;
        text = null;
        content = null;
        dirty = true;
        subscribed = false;
    }
}

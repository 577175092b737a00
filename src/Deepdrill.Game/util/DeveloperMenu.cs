using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Util;

/// <summary>
/// A developer aid, not for players: a small "DevMenu" button at the top right that opens a box of
/// named buttons, each running an action. It starts with one button, "Logs", which opens or closes
/// the in-game log console. Drawn with the immediate-mode interface, in window pixels.
/// </summary>
public sealed class DeveloperMenu : Component
{
    public const string ToggleButtonName = "DevMenu";
    public const string Title = "Developer Menu";
    public const string Warning = "DONT USE IF DONT KNOW!";
    public const float BoxHeight = 200f;

    private static readonly GuiStyle warningStyle = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Color(1f, 0.85f, 0.3f),
    };

    private bool isVisible;
    public List<(string Name, Action Code)> buttons = new();

    private LogConsole? console;

    public bool IsVisible => isVisible;
    public IReadOnlyList<(string Name, Action Code)> Buttons => buttons;

    /// <summary>The console the "Logs" button opens: the one on this object, made when first needed.</summary>
    public LogConsole Console => console ??= GetComponent<LogConsole>() ?? GameObject.AddComponent<LogConsole>();

    protected override void Start() => AddButton("Logs", () => Console.Toggle());

    public void AddButton(string name, Action code) => buttons.Add((name, code));

    protected override void OnGUI()
    {
        int w = Screen.Width, h = Screen.Height;
        if (Gui.Button(ToggleButtonRect(w), ToggleButtonName)) isVisible = !isVisible;
        if (!isVisible) return;

        Gui.Box(BoxRect(w, h), Title);
        Gui.Label(WarningRect(w, h), Warning, warningStyle);
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, code) = buttons[i];
            if (Gui.Button(ButtonRect(w, h, i, buttons.Count, name), name)) code();
        }
    }

    /// <summary>The "DevMenu" button: 100 x 50 pixels, 100 from the right edge and 50 from the top.</summary>
    public static Rect ToggleButtonRect(int screenWidth) => new(screenWidth - 100, 50, 100, 50);

    /// <summary>The menu box: a third of the width (W − W/1.5), centred, its top at a tenth of the height.</summary>
    public static Rect BoxRect(int screenWidth, int screenHeight)
    {
        float width = (float)(screenWidth - screenWidth / 1.5);
        return new Rect((screenWidth - width) * 0.5f, screenHeight / 10, width, BoxHeight);
    }

    /// <summary>The warning line across the box, 20 pixels below its top, 20 high, its text centred.</summary>
    public static Rect WarningRect(int screenWidth, int screenHeight)
    {
        var box = BoxRect(screenWidth, screenHeight);
        return new Rect(box.X, box.Y + 20, box.Width, 20);
    }

    /// <summary>
    /// Button <paramref name="index"/> of <paramref name="count"/>: 10 pixels per character of its
    /// name, centred, stacked from 50 below the box's top in slots of 200 / count pixels (whole pixels).
    /// </summary>
    public static Rect ButtonRect(int screenWidth, int screenHeight, int index, int count, string name)
    {
        var box = BoxRect(screenWidth, screenHeight);
        int slot = (int)BoxHeight / count;
        float width = 10f * name.Length;
        return new Rect((screenWidth - width) * 0.5f, box.Y + 50 + slot * index, width, slot);
    }

    protected override void OnCopied(Component original)
    {
        buttons = new List<(string Name, Action Code)>(buttons);
        console = null;
    }
}

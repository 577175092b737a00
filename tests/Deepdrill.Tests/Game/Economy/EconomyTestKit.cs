using Deepdrill.Engine.UI;
using Deepdrill.Tests.Game.Save;

namespace Deepdrill.Tests.Game.Economy;

/// <summary>Fixtures of the economy and backpack tests: static resets, a save store in memory and a HUD with currency counters.</summary>
internal static class EconomyTestKit
{
    /// <summary>A default save file held in memory with the given entries (none: an empty file).</summary>
    public static FakeHandler Store(params (string Key, object? Value)[] stored)
    {
        var handler = new FakeHandler { Stored = FakeHandler.Data(stored) };
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        ZRS.Logging = false;
        return handler;
    }

    public static ulong Stored(string key) => ZRS.Load(key, ulong.MaxValue, -1);

    /// <summary>A screen canvas with the gold counter and one gems label, as the HUD has them.</summary>
    public static (CurrencyViewController View, HUDPrice Gold, Text Gems) Hud()
    {
        var canvas = Ui.CreateCanvas("Hud");
        var view = HudCounters.CreateCurrencyView(canvas.Transform, 0f);
        var gems = Ui.CreateText("Gems", view.Transform, "");
        view.gemsAmountTexts = new[] { gems };
        return (view, view.GoldPrice!, gems);
    }
}

using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Save;

namespace Deepdrill.Tests.Game.Player.Controller;

/// <summary>
/// Fixtures of the miner's tests: a host with every static the miner touches cleared, the whole
/// player side on a floor, real crystals, an in-memory save store and finger gestures.
/// </summary>
internal static class ControllerTestKit
{
    public const float Step = Clock.DefaultFixedDeltaTime;

    public static TestHost Host()
    {
        return new TestHost();
    }

    /// <summary>Floor and player side; the miner is set up as after a save pull with nothing saved.</summary>
    public static PlayerRig Miner(Vector3? at = null, bool initialize = true)
    {
        var rig = PlayerTestKit.SpawnRig(at);
        if (initialize) rig.Character.Initialize(null);
        return rig;
    }

    public static Cutable Big(Vector3 at) => CrystalTemplates.Spawn(CrystalTuning.Big, at);

    /// <summary>A default save file holding <paramref name="entries"/>, pulled now: every listener set up before this call hears it.</summary>
    public static FakeHandler PullSave(params (string Key, object? Value)[] entries)
    {
        var handler = new FakeHandler { Stored = FakeHandler.Data(entries) };
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        ZRS.Logging = false;
        ZRS.Pull(-1);
        return handler;
    }

    /// <summary>A tap in the middle of the screen: down, lift, then no finger.</summary>
    public static void Tap(this TestHost host)
    {
        host.TouchDown(300f, 300f);
        host.Frame(Step);
        host.TouchUp();
        host.Frame(Step);
        host.NoTouch();
    }

    public static int Items(this PlayerRig rig) => rig.Character.Resources!.Backpack!.CurrentItemsCount;
}

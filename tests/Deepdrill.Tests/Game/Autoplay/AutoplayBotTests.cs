/*
 * Runs the autoplay bot against a small field of crystals and checks both what it achieves and how
 * its finger behaves. The bot is attached to a scene that already holds a miner and crystals, and
 * from then on each host frame lets it act through the scene's touch input. The last two tests
 * call BeforeFrame by hand to check who owns the touch: the bot when one is attached, otherwise
 * the host.
 */
using System.Numerics;
using System.Text;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Autoplay;

/// <summary>The player bot: it plays a small field of crystals through touches alone.</summary>
[Collection("Scene")]
public class AutoplayBotTests
{
    /// <summary>Runs frames until the condition holds, writing the finger's phase of every frame: B began, M moved, S stationary, E ended, - none.</summary>
    private static string RunWatchingTheFinger(TestHost host, Func<bool> done, int maxFrames)
    {
        var phases = new StringBuilder();
        // The condition is tested before each frame, so one that already holds gives an empty
        // string. Reaching maxFrames ends the loop without an error, and the caller's assertions
        // have to notice it.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            host.Frame();
            var input = host.Scene.Input;
            phases.Append(input.TouchCount == 0 ? '-' : input.GetTouch(0).Phase switch
            {
                TouchPhase.Began => 'B',
                TouchPhase.Moved => 'M',
                TouchPhase.Stationary => 'S',
                TouchPhase.Ended => 'E',
                _ => '?',
            });
        }
        return phases.ToString();
    }

    [Fact]
    public void The_bot_mines_a_field_of_three_crystals_to_the_last_gem_with_touch_down_drag_and_lift_only()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var crystals = new[]
        {
            CrystalTemplates.Spawn(CrystalTuning.Big, new Vector3(3f, 0f, 6f)),
            CrystalTemplates.Spawn(CrystalTuning.Small, new Vector3(-5f, 0f, 2f)),
            CrystalTemplates.Spawn(CrystalTuning.Gold, new Vector3(1f, 0f, -6f)),
        };
        var bot = AutoplayBot.Attach(host.Scene);

        // Eleven is the whole field: 5 gems from the big crystal, 3 from the small one and 3 from
        // the gold one.
        string finger = RunWatchingTheFinger(host, () => rig.Items() == 11, 60 * 60);

        Assert.All(crystals, c => Assert.True(c.IsDestroyed, c.Name));
        Assert.Equal(3, bot.CrystalsBurst);
        var items = rig.Character.Resources!.Backpack!.Items;
        Assert.Equal(5 + 3, items.Count(i => i.Kind == ResourceType.Crystal));
        Assert.Equal(3, items.Count(i => i.Kind == ResourceType.GoldCrystal));
        // A person's finger: down, dragged, lifted, and off the screen before it goes down again.
        Assert.Matches("^-*(B[MS]*E-*)+$", finger);
        Assert.True(bot.TouchesDown >= 3 && bot.TouchesUp >= 3);
    }

    [Fact]
    public void A_crystal_walled_in_is_given_up_and_the_bot_goes_on_to_the_next()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var walled = CrystalTemplates.Spawn(CrystalTuning.Small, new Vector3(0f, 0f, 5f));
        // Four walls stand 2.5 from the crystal's centre. Each is 5.4 long and reaches 2.7 to
        // either side, past the outer faces of its neighbours, so the corners overlap and leave no
        // gap.
        foreach (var (center, size) in new[]
        {
            (new Vector3(0f, 1f, 2.5f), new Vector3(5.4f, 2f, 0.4f)),
            (new Vector3(0f, 1f, 7.5f), new Vector3(5.4f, 2f, 0.4f)),
            (new Vector3(-2.5f, 1f, 5f), new Vector3(0.4f, 2f, 5.4f)),
            (new Vector3(2.5f, 1f, 5f), new Vector3(0.4f, 2f, 5.4f)),
        })
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = center;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        var open = CrystalTemplates.Spawn(CrystalTuning.Small, new Vector3(-6f, 0f, -6f));
        var bot = AutoplayBot.Attach(host.Scene);

        host.Until(() => open.IsDestroyed, 60 * 60);
        Assert.False(walled.IsDestroyed);
        // Full health shows that the bot did not strike the crystal through the wall either.
        Assert.Equal(walled.health, walled.currentHealth);
        // The gems reach the backpack some time after the crystal breaks, so they get a wait of
        // their own.
        host.Until(() => rig.Items() == 3, 300);
    }

    [Fact]
    public void Before_a_frame_the_bots_finger_replaces_the_pointer_a_host_fed()
    {
        using var host = ControllerTestKit.Host();
        ControllerTestKit.Miner();
        ControllerTestKit.Big(new Vector3(0f, 0f, 8f));
        AutoplayBot.Attach(host.Scene);
        // A few frames let the bot put its finger down, so there is a touch to compare with.
        host.Frames(5);
        var input = host.Scene.Input;
        Assert.Equal(1, input.TouchCount);
        var bots = input.GetTouch(0);

        var mouse = new Touch(0, new Vector2(10f, 10f), Vector2.Zero, TouchPhase.Began);
        // The same order as in a real frame: the host writes its pointer first, then BeforeFrame
        // puts the bot's touch over it.
        input.SetTouch(mouse);
        AutoplayBot.BeforeFrame(host.Scene);
        Assert.Equal(bots, input.GetTouch(0));
    }

    [Fact]
    public void Without_a_bot_the_host_pointer_is_left_alone()
    {
        using var host = ControllerTestKit.Host();
        var mouse = new Touch(0, new Vector2(10f, 10f), Vector2.Zero, TouchPhase.Began);
        host.Scene.Input.SetTouch(mouse);
        // With no bot in the scene this call must leave the touch exactly as the host set it.
        AutoplayBot.BeforeFrame(host.Scene);
        Assert.Equal(mouse, host.Scene.Input.GetTouch(0));
    }
}

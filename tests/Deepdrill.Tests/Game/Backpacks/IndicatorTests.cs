/*
 * Tests the two displays that follow a backpack, a tag with its count over its capacity and a
 * warning icon for when it is full. Rig spawns all three under one parent and returns them with
 * the icon; the tests then change the backpack or call the tag's animations and read the result
 * after a frame or more. The pulse test samples the scale frame by frame, since its timing is what
 * matters there.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Backpacks;

[Collection("Scene")]
public class IndicatorTests
{
    /// <summary>A backpack of 40 with a size tag and a full warning beside it under one parent.</summary>
    private static (Deepdrill.Game.Backpacks.Backpack Pack, BackpackSizeTag Tag, BackpackFullWarning Warning, GameObject Icon) Rig()
    {
        // Everything is put together inside the template, so the children and fields are in place
        // before the spawned components start.
        var template = new Template("Store", () =>
        {
            var root = new GameObject("Store");
            var pack = new GameObject("Pack");
            pack.Transform.SetParent(root.Transform, false);
            var b = pack.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            b.widthCount = 4; b.heightCount = 5; b.depthCount = 2; b.initialMaxCount = 40;

            var tagRect = Ui.CreateRect("SizeTag", root.Transform);
            var tag = tagRect.GameObject.AddComponent<BackpackSizeTag>();
            tag.text = Ui.CreateText("Text", tagRect, "");

            var warningObject = new GameObject("FullWarning");
            warningObject.Transform.SetParent(root.Transform, false);
            var warning = warningObject.AddComponent<BackpackFullWarning>();
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(warningObject.Transform, false);
            warning.icon = icon.Transform;
            return root;
        });
        var store = template.Spawn();
        return (store.GetComponentInChildren<Deepdrill.Game.Backpacks.Backpack>()!, store.GetComponentInChildren<BackpackSizeTag>()!,
            store.GetComponentInChildren<BackpackFullWarning>()!, store.Transform.Find("FullWarning/Icon")!.GameObject);
    }

    [Fact]
    public void The_tag_reads_count_over_capacity_and_the_warning_shows_from_the_last_slot_until_one_is_taken()
    {
        using var host = new TestHost();
        var (pack, tag, warning, icon) = Rig();
        // Rig does not assign these two fields, so the tag and the warning have found the backpack
        // beside them on their own.
        Assert.Same(pack, tag.backpack);
        Assert.Same(pack, warning.backpack);

        pack.Fill(Enumerable.Repeat(ResourceType.Crystal, 12).ToArray());
        host.Frame();
        Assert.Equal("12/40", tag.text!.Content);
        Assert.False(icon.ActiveSelf);

        // 12 + 27 = 39, one short of the capacity, so the icon must stay hidden until the gas item
        // fills the last slot.
        pack.Fill(Enumerable.Repeat(ResourceType.Crystal, 27).ToArray());
        host.Frame();
        Assert.False(icon.ActiveSelf);
        pack.Fill(ResourceType.Gas);
        host.Frame();
        Assert.Equal("40/40", tag.text.Content);
        Assert.True(icon.ActiveSelf);

        // GetItem takes the item out, which is enough to hide the icon again.
        pack.GetItem(0);
        host.Frame();
        Assert.False(icon.ActiveSelf);
        Assert.Equal("39/40", tag.text.Content);
    }

    [Fact]
    public void A_booster_pulse_scales_twice_to_one_and_a_half_after_half_a_second()
    {
        using var host = new TestHost();
        var (_, tag, _, _) = Rig();
        host.Frame();
        tag.PopupBoosterSize();

        float t0 = Scene.Current!.Clock.Time;
        var samples = new List<(float Time, float Scale)>();
        // 120 frames are two seconds, enough for the pulse, which ends after 1.5, and for a rest
        // at the end.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            samples.Add((Scene.Current!.Clock.Time - t0, tag.Transform.LocalScale.X));
        }
        // The moments the scale arrives at the top and back at the bottom, in order.
        var turns = new List<(float Time, float Scale)>();
        // Tells which turn is awaited next, so a scale that rests at the top or bottom for several
        // frames is noted once. Two pulses give up, down, up, down: four turns.
        bool up = false;
        foreach (var (time, scale) in samples)
        {
            if (!up && scale >= 1.5f - 1e-4f) { turns.Add((time, scale)); up = true; }
            else if (up && scale <= 1f + 1e-4f) { turns.Add((time, scale)); up = false; }
        }

        Assert.All(samples.Where(x => x.Time < 0.5f), x => Assert.Equal(1f, x.Scale));
        Assert.Equal(4, turns.Count);
        // Half a second of waiting, then four legs of 0.25 seconds each. The margin of 0.04 is a
        // little over two frames.
        float[] expected = { 0.75f, 1f, 1.25f, 1.5f };
        for (int i = 0; i < 4; i++) Assert.InRange(turns[i].Time, expected[i] - 0.04f, expected[i] + 0.04f);
        Assert.Equal(1.5f, samples.Max(x => x.Scale), 4);
        Assert.Equal(1f, samples[^1].Scale, 4);
        // Each leg writes one log line with its target and duration, so the exact wording of the
        // message is part of this check.
        Assert.Equal(2, Log.Recent().Count(e => e.Message == "DoScaleCor; 1.5, 0.25"));
        Assert.Equal(2, Log.Recent().Count(e => e.Message == "DoScaleCor; 1, 0.25"));
    }

    [Fact]
    public void A_hidden_tag_ignores_scaling_and_hiding_shrinks_it_away()
    {
        using var host = new TestHost();
        var (_, tag, _, _) = Rig();
        tag.GameObject.SetActive(false);
        // On an inactive tag this starts nothing: the scale stays 1 and no coroutine is kept.
        tag.ScaleUp(2f, 0.1f);
        host.Seconds(0.2f);
        Assert.Equal(Vector3.One, tag.Transform.LocalScale);
        Assert.Null(tag.doScaleCor);

        // Hiding switches the inactive tag on first so that it can be seen shrinking, and switches
        // it off again once the scale has reached zero.
        tag.HideAnimated(0.2f);
        Assert.True(tag.GameObject.ActiveSelf);
        host.Seconds(0.1f);
        float half = tag.Transform.LocalScale.X;
        // Shows only that the shrinking is under way; the wide range does not tie it to a
        // particular curve.
        Assert.InRange(half, 0.01f, 0.99f);
        host.Seconds(0.15f);
        Assert.False(tag.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, tag.Transform.LocalScale);
    }
}

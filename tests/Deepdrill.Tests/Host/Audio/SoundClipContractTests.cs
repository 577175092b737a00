/*
 * Holds three name lists against each other: the table SoundClips.All, the sounds the host renders
 * and the clips the effects play. The first two tests compare the real lists, and the last one
 * misspells a name on either side to show that the start-up check logs it.
 */
using Deepdrill.Audio;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Host.Audio;

/// <summary>The game plays its sounds by the names of one table and the host makes a sound under each: a misspelling on either side shows here.</summary>
[Collection("Scene")]
public class SoundClipContractTests
{
    [Fact]
    public void The_host_makes_a_sound_under_every_name_of_the_table_and_under_no_other()
    {
        // Both sides are sorted, so order does not matter, but a name listed twice on one side
        // still fails.
        Assert.Equal(SoundClips.All.Order(StringComparer.Ordinal), GameSounds.All.Select(s => s.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_clip_an_effect_of_the_game_plays_is_in_the_table()
    {
        foreach (var effect in SoundTemplates.Effects)
            foreach (var clip in effect.Clips)
                Assert.True(SoundClips.All.Contains(clip), $"the effect {effect.Name} plays \"{clip}\", which the table does not name");
    }

    [Fact]
    public void At_start_up_a_clip_the_host_did_not_register_is_logged_as_an_error_naming_it()
    {
        using var host = new TestHost();
        var registered = GameSounds.All.Select(s => s.Name).ToList();
        Assert.Equal(0, SoundClips.LogMissing(SoundTemplates.Clips, registered));
        Assert.Equal(0, Log.ErrorCount);

        registered.Remove(SoundClips.Footstep);
        // The misspelt extra name is not counted; only the clip left without a sound is.
        registered.Add("Fotstep");
        Assert.Equal(1, SoundClips.LogMissing(SoundTemplates.Clips, registered));
        // Here the effects' side is misspelt and the host's list is complete.
        Assert.Equal(1, SoundClips.LogMissing(SoundTemplates.Clips.Select(c => c == SoundClips.Swing ? "Swnig" : c), GameSounds.All.Select(s => s.Name)));
        Assert.Equal(2, Log.ErrorCount);
        Assert.True(Log.Contains(SoundClips.MissingLog(SoundClips.Footstep)));
        Assert.True(Log.Contains(SoundClips.MissingLog("Swnig")));
    }
}

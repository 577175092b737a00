/*
 * Bursts crystals on a bare level and watches which of them a CrystalsRegenerator brings back.
 * Setup builds the save, the camera, the level and the crystals in that order, then starts the
 * regenerator with no wait between attempts, so a few host frames are enough to see the result.
 * The position of a crystal decides whether it may return, and the minimum given to Setup decides
 * whether any is needed.
 */
using System.Numerics;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Crystals grow back out of the camera's view, only while the level holds little, and only from the progression's level on.</summary>
[Collection("Scene")]
public sealed class RegenerationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own host. The exact values
    /// expected of the static RestoredCount depend on it starting at zero.
    /// </summary>
    private readonly TestHost host = LevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    private static readonly Vector3 InView = Vector3.Zero;
    /// <summary>Far to the side of what the camera shows.</summary>
    private static Vector3 OutOfView(int i) => new(80f + 4f * i, 0f, 0f);

    /// <summary>A level holding crystals at <paramref name="at"/>, the camera over the origin, and a regenerator that restores below <paramref name="minimum"/>.</summary>
    private (CrystalsRegenerator Regenerator, Cutable[] Crystals) Setup(int minimum, params Vector3[] at)
    {
        LevelsTestKit.Store();
        PlayerTemplates.CameraRig.Spawn(CameraTuning.PositionOffset, CameraTuning.RigRotation);
        var level = LevelsTestKit.BareLevel();
        var crystals = at.Select(p => CrystalTemplates.Spawn(CrystalTuning.Small, p, level.Transform)).ToArray();
        foreach (var crystal in crystals) level.AddCrystal(crystal);
        var regenerator = level.GameObject.AddComponent<CrystalsRegenerator>();
        // With no interval the regenerator can act on every frame; a longer one would leave the
        // short frame counts below without a restoration.
        regenerator.restoreInterval = 0f;
        regenerator.Initialize(minimum);
        host.Frame();
        return (regenerator, crystals);
    }

    /// <summary>
    /// The damage is far above what a crystal can take, so one hit destroys it.
    /// </summary>
    private static void Burst(Cutable crystal) => crystal.Damage(10000f, crystal.Transform.Position, null);

    [Fact]
    public void A_crystal_in_view_is_never_restored_and_one_out_of_view_is_in_its_place()
    {
        // The minimum is as high as it can be, so there is always a need and only the view can
        // hold a crystal back.
        var (regenerator, crystals) = Setup(int.MaxValue, InView, OutOfView(0));
        Assert.True(CameraController.Instance.MainCamera!.IsVisible(crystals[0].ViewPoint));
        Assert.False(CameraController.Instance.MainCamera.IsVisible(crystals[1].ViewPoint));
        Burst(crystals[0]);
        Burst(crystals[1]);
        host.Frames(10);

        Assert.True(crystals[0].IsDestroyed);
        Assert.False(crystals[1].IsDestroyed);
        Assert.Equal(1, CrystalsRegenerator.RestoredCount);
        regenerator.TryToRestoreOnce(out bool noNeed, out bool failed);
        Assert.False(noNeed);
        // The one crystal still missing is in view, so the attempt reports a need it could not
        // meet, which is not the same as having no need.
        Assert.True(failed);
        Assert.True(crystals[0].IsDestroyed);
    }

    [Fact]
    public void Nothing_grows_back_while_the_level_holds_more_than_the_minimum()
    {
        // One of two crystals is left after the burst, and 1 is more than the minimum of 0.
        var (regenerator, crystals) = Setup(0, OutOfView(0), OutOfView(1));
        Burst(crystals[0]);
        host.Frames(10);
        Assert.True(crystals[0].IsDestroyed);
        regenerator.TryToRestoreOnce(out bool noNeed, out _);
        Assert.True(noNeed);
        Assert.Equal(0, CrystalsRegenerator.RestoredCount);
    }

    [Fact]
    public void A_burst_restores_at_most_five_one_a_frame()
    {
        var at = Enumerable.Range(0, 7).Select(OutOfView).ToArray();
        var (regenerator, crystals) = Setup(int.MaxValue, at);
        // A minimum of -1 keeps the regenerator idle while all seven burst, so the count starts
        // from zero when it is raised.
        regenerator.minRestorationValue = -1;
        foreach (var crystal in crystals) Burst(crystal);
        host.Frames(3);
        regenerator.minRestorationValue = int.MaxValue;
        // The first attempt comes at once, then one a frame.
        regenerator.TryToRestore();
        var restored = new List<int> { CrystalsRegenerator.RestoredCount };
        for (int i = 0; i < 7; i++)
        {
            host.Frame();
            restored.Add(CrystalsRegenerator.RestoredCount);
        }
        // The count rises by one a frame and stops at five, though two of the seven are still
        // missing and the need remains.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5, 5 }, restored);
        Assert.Equal(2, crystals.Count(c => c.IsDestroyed));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Crystals_regrow_only_from_the_level_the_progression_names(int levelNumber, bool restores)
    {
        LevelContent.Spawn();
        var flow = LevelsTestKit.Flow(levelNumber);
        var (_, crystals) = Setup(int.MaxValue, OutOfView(0));
        // The save's pull restored the flow to level 1.
        flow.CurrentLevel = levelNumber;
        Burst(crystals[0]);
        host.Frames(10);
        Assert.Equal(restores, !crystals[0].IsDestroyed);
    }
}

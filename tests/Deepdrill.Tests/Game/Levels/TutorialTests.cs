/*
 * Runs the tutorial of levels 1 and 2 in the composed game scene, then tests its arrow, ring and
 * hand by themselves. The sequence tests bring about what the tutorial waits for (crystals burst,
 * goods carried, buildings opened), let a few frames pass and compare the step number, the arrow's
 * target and what has been brought out. Most of them act on the game objects directly, while one
 * replays recorded input from start to finish. Steps that need no action pass on their own, so the
 * numbers seen here skip some values.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game;
using static Deepdrill.Tests.Game.Flow.FlowTestKit;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The guided sequences of levels 1 and 2 in the whole game scene, step by step, and the pointers they move.</summary>
[Collection("Scene")]
public sealed class TutorialTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The save must be in place before the scene is composed, or the game would start on level 1.
    /// Two frames then let the level appear and the tutorial reach its first waiting step.
    /// </summary>
    private void Start(int level = 1)
    {
        if (level > 1) StoreSave((SaveKeys.CurrentLevel, level), (SaveKeys.CurrentLevelsIndex, level - 1));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(2);
    }

    /// <summary>
    /// These look their object up anew on each use, so they follow a change of level; a test that
    /// needs the old tutorial after a win has to keep it in a local.
    /// </summary>
    private static Level SpawnedLevel => LevelsGenerator.Instance.CurrentLevel!;
    private static TutorialManager Tutorial => SpawnedLevel.GetComponentInChildren<TutorialManager>()!;
    private static Character Miner => PlayerController.Instance.Player!;
    /// <summary>
    /// Null once the arrow is gone, which is how the tests see that the tutorial has cleaned up.
    /// </summary>
    private static TutorialArrow? Arrow => Scene.Current!.FindObjectOfType<TutorialArrow>();
    private static bool FuelAreaOut => SpawnedLevel.Ship!.FuelArea.trigger!.GameObject.ActiveSelf;

    /// <summary>
    /// Goods go straight into the miner's load, without mining or a pick-up. The frames afterwards
    /// let the tutorial notice the new amount.
    /// </summary>
    private void Carry(ResourceType kind, int count)
    {
        for (int i = 0; i < count; i++)
            if (kind == ResourceType.Gas) Miner.Resources!.AddItemGasNow();
            else Miner.Resources!.AddItemCrystalNow();
        host.Frames(2);
    }

    private void Burst(Cutable crystal)
    {
        crystal.Damage(10000f, crystal.Transform.Position, Miner.Transform);
        host.Frames(2);
        Assert.True(crystal.IsDestroyed);
    }

    /// <summary>
    /// Steps run 2, 5, 6, 8 and then the end: crystals, plant, gas, fuel area. Each stage also
    /// checks that what belongs to a later one is still hidden.
    /// </summary>
    [Fact]
    public void Level_one_points_at_two_crystals_then_brings_out_the_plant_its_gas_and_the_fuel_area_in_turn()
    {
        Start();
        var tutorial = Tutorial;
        var crystals = tutorial.crystals;
        var plant = SpawnedLevel.GasPlants[0];
        var section = SpawnedLevel.MainBuilding!;
        Assert.Equal(2, tutorial.Step);
        Assert.Same(crystals[0].Transform, Arrow!.Target);
        Assert.Equal(Cutable.CutableTag, crystals[0].GameObject.Tag);
        // Only the crystal pointed at can be mined; the tag holds the others back so that the
        // player cannot run ahead of the arrow.
        Assert.All(crystals.Skip(1), c => Assert.Equal(TutorialManager.UndestroyableTag, c.GameObject.Tag));
        Assert.False(plant.GameObject.ActiveSelf);
        Assert.False(FuelAreaOut);
        Assert.False(section.upgradeSection.trigger!.GameObject.ActiveSelf);
        Assert.False(section.BoosterPriceTag!.IsShowingAllowed);
        Assert.False(SpawnedLevel.Ship!.BuildingPriceTag!.GameObject.ActiveSelf);
        Assert.True(TutorialFinger.InstanceOrNull!.IsPlaying);
        Assert.Equal(TutorialManager.MineHint, TutorialHintLine.InstanceOrNull!.Shown);

        // The player drags to the pointed crystal and lifts the finger: the hand leaves with the first touch.
        Miner.Warp(crystals[0].Transform.Position + new Vector3(0f, 0f, -0.9f));
        host.Frames(3);
        host.TouchDown(300f, 700f);
        host.Frame();
        host.TouchUp();
        host.Frame();
        host.NoTouch();
        Assert.False(TutorialFinger.InstanceOrNull!.GameObject.ActiveSelf);
        // This crystal is mined by the game and not burst by the test, so the wait ends when it
        // breaks, with 900 as the limit.
        host.Until(() => crystals[0].IsDestroyed, 900);
        host.Frames(2);
        Assert.Same(crystals[1].Transform, Arrow!.Target);

        // Ten crystals carried end the step though the pointed crystal stands; they pay the plant, so it comes out.
        Carry(ResourceType.Crystal, TutorialManager.CrystalsShortcut);
        Assert.False(crystals[1].IsDestroyed);
        Assert.Equal(5, tutorial.Step);
        // From here the whole line may be mined: the plant and the ship are paid in crystals.
        Assert.All(crystals, c => Assert.Equal(Cutable.CutableTag, c.GameObject.Tag));
        Assert.True(plant.GameObject.ActiveSelf);
        Assert.Same(plant.Transform, Arrow!.Target);

        // Opening the plant directly leaves its payment out of the test; the step depends on the
        // plant being open.
        plant.BuyAndOpen();
        host.Frames(2);
        Assert.Equal(6, tutorial.Step);
        // The arrow and the ring lead to the plant's gas pick-up area.
        var pickUp = plant.collisionDetectors.First(d => d.Id == GasPlant.PickUpAreaId).Transform.Position;
        // Only X and Z are compared, since the pointers may stand at another height than the area.
        Assert.True(Vector2.Distance(new Vector2(pickUp.X, pickUp.Z), new Vector2(Arrow!.Aim!.Value.X, Arrow.Aim.Value.Z)) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(pickUp.X, pickUp.Z), new Vector2(tutorial.highlight!.Transform.Position.X, tutorial.highlight.Transform.Position.Z)) < 0.01f);
        Assert.False(FuelAreaOut);

        // One short of the amount must leave the step at 6, and the last piece moves it on.
        Carry(ResourceType.Gas, TutorialManager.GasToCarry - 1);
        Assert.Equal(6, tutorial.Step);
        Carry(ResourceType.Gas, 1);
        Assert.Equal(8, tutorial.Step);
        Assert.True(FuelAreaOut);
        Assert.Same(SpawnedLevel.Ship!.FuelArea.CenterPoint, Arrow!.Target);
        Assert.Equal(Vector3.Zero, Arrow.offset);

        SpawnedLevel.Ship!.BuyAndOpen();
        // Half a second lets the ring's hiding animation finish before its state is checked.
        host.Seconds(0.5f);
        // Single also fails if the sequence reports its end twice.
        Assert.Single(Log.Recent(), l => l.Message == TutorialManager.CompleteLog);
        Assert.False(tutorial.IsRunning);
        Assert.Null(Arrow);
        Assert.True(tutorial.highlight!.IsHidden);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Steps run 1, 3, 4, 6, 9, 10 and then the end: two crystals, the plant, carried crystals, the
    /// camera's view, the section and the gas booster.
    /// </summary>
    [Fact]
    public void Level_two_counts_any_crystal_then_shows_the_section_from_the_camera_and_the_gas_booster_before_the_fuel_area()
    {
        Start(2);
        var tutorial = Tutorial;
        var level = SpawnedLevel;
        var section = level.MainBuilding!;
        var plant = level.GasPlants[0];
        Assert.Equal(1, tutorial.Step);
        Assert.False(Miner.Resources!.IsGasPickingAllowed);
        Assert.False(FuelAreaOut);
        Assert.False(section.upgradeSection.trigger!.GameObject.ActiveSelf);

        // Crystals that are none of the tutorial's count too.
        var others = level.Crystals.Where(c => !tutorial.crystals.Contains(c) && c.IsInitialized && c.GameObject.ActiveInHierarchy && !c.IsDestroyed).Take(2).ToArray();
        Burst(others[0]);
        Assert.Equal(1, tutorial.Step);
        Burst(others[1]);
        Assert.Equal(3, tutorial.Step);
        Assert.All(tutorial.crystals, c => Assert.Equal(TutorialManager.UndestroyableTag, c.GameObject.Tag));

        plant.BuyAndOpen();
        host.Frames(2);
        Assert.Equal(4, tutorial.Step);
        Assert.False(tutorial.highlight!.IsHidden);
        Assert.All(tutorial.crystals, c => Assert.Equal(Cutable.CutableTag, c.GameObject.Tag));

        Carry(ResourceType.Crystal, TutorialManager.CrystalsToCarry);
        Assert.Equal(6, tutorial.Step);
        // The player has no control while the camera shows the section, and gets it back by step
        // 9.
        Assert.False(PlayerController.Instance.IsActive);
        Assert.True(Miner.Resources!.IsGasPickingAllowed);
        host.Until(() => tutorial.Step == 9, 900);
        Assert.True(PlayerController.Instance.IsActive);
        Assert.True(section.upgradeSection.trigger!.GameObject.ActiveSelf);
        Assert.True(section.BoosterPriceTag!.GameObject.ActiveSelf);
        Assert.Same(section.Transform, Arrow!.Target);

        section.LevelUp();
        host.Frames(2);
        Assert.Equal(10, tutorial.Step);
        var booster = level.GasBoosterSpeed[0];
        Assert.True(booster.GameObject.ActiveSelf);
        Assert.Same(booster.Transform, Arrow!.Target);
        // The fuel area stays hidden until the booster is open, so the player cannot finish the
        // level without it.
        Assert.False(FuelAreaOut);

        booster.BuyAndOpen();
        host.Frames(2);
        Assert.True(FuelAreaOut);
        Assert.True(level.Ship!.BuildingPriceTag!.GameObject.ActiveSelf);
        Assert.Single(Log.Recent(), l => l.Message == TutorialManager.CompleteLog);
        Assert.Null(Arrow);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Nothing is called on the game objects here: touches alone must carry the level to its end. A
    /// change to movement, layout or timing can therefore break this test while the step tests
    /// still pass.
    /// </summary>
    [Fact]
    public void A_script_of_drags_and_lifts_plays_level_one_through_the_tutorial_to_the_completed_level()
    {
        var script = Deepdrill.Cli.InputScript.Load(Path.Join(AppContext.BaseDirectory, "Game", "Levels", "Fixtures", "level1-tutorial.input"));
        GameScene.Compose(host.Scene, autoplay: false);
        new Deepdrill.Hosting.HeadlessHost(script).Run(host.Scene, 4200);
        Assert.Single(Log.Recent(), l => l.Message == TutorialManager.CompleteLog);
        Assert.Equal(2, LevelController.Instance.CurrentLevel);
        Assert.True(CompletedWindow.Instance.IsOpen);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_tutorial_on_level_three_removes_itself_at_once()
    {
        Start(3);
        // The search includes inactive objects, so the level has no tutorial at all and one has to
        // be spawned by hand to see it remove itself.
        Assert.Null(SpawnedLevel.GetComponentInChildren<TutorialManager>(true));
        var tutorial = TutorialModel.Tutorial.Spawn(SpawnedLevel.Transform).GetComponent<TutorialManager>()!;
        host.Frames(2);
        // The variable still refers to the removed component, so a null check would not do; Exists
        // tells whether it is still alive.
        Assert.False(Component.Exists(tutorial));
        Assert.Null(Arrow);
    }

    [Fact]
    public void The_developer_win_mid_sequence_leaves_no_arrow_ring_hand_or_hint_behind()
    {
        // Switched on before the scene is composed, so that it already holds when the HUD with its
        // debug button comes up.
        DeveloperAids.Enabled = true;
        Start();
        var tutorial = Tutorial;
        Assert.NotNull(Arrow);
        Assert.False(tutorial.highlight!.IsHidden);

        HUD.Instance.degubLevelCompleteButton!.OnClicked.Invoke();
        host.Seconds(0.5f);
        // This is the level 1 tutorial kept from before the win, as the game has moved on to level
        // 2.
        Assert.False(tutorial.IsRunning);
        Assert.Null(Arrow);
        Assert.True(tutorial.highlight.IsHidden);
        Assert.False(TutorialFinger.InstanceOrNull!.GameObject.ActiveSelf);
        Assert.Equal("", TutorialHintLine.InstanceOrNull!.Shown);
        Assert.Equal(2, LevelController.Instance.CurrentLevel);
    }
}

/// <summary>The pointers alone.</summary>
[Collection("Scene")]
public sealed class TutorialPointerTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Heading 0 looks along +Z and grows toward +X, so (5, 5) gives 45 and (-5, 0) gives -90. The
    /// target's height of 7 must not change the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(5f, 5f, 45f)]
    [InlineData(-5f, 0f, -90f)]
    [InlineData(0f, -5f, 180f)]
    public void The_arrow_turns_about_the_vertical_toward_its_target_whatever_the_height(float x, float z, float degrees)
    {
        Assert.Equal(degrees, TutorialArrow.HeadingTo(Vector3.Zero, new Vector3(x, 7f, z)), 3);
    }

    [Fact]
    public void The_arrow_hides_inside_its_squared_distance_and_its_picture_widens_the_zone()
    {
        var root = new GameObject("Arrow");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(model.Transform, false);
        // The picture sits one unit ahead of the root, and this distance is what widens the hiding
        // zone.
        sprite.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var arrow = root.AddComponent<TutorialArrow>();
        arrow.arrowSprite = sprite.Transform;
        var target = new GameObject("Target");
        arrow.LookAt(target.Transform);

        // With that picture the limit lies between 3.4, where the arrow hides, and 3.5, where it
        // shows. An offset of 2 then hides it at 3.5 as well.
        target.Transform.Position = new Vector3(3.4f, 0f, 0f);
        host.Frame();
        Assert.True(arrow.IsHidden);
        // The forward vector, taken as a point seen from the origin, gives the arrow's own
        // heading. It turns toward the target even while hidden.
        Assert.Equal(90f, TutorialArrow.HeadingTo(Vector3.Zero, arrow.Transform.Forward), 1);
        target.Transform.Position = new Vector3(3.5f, 0f, 0f);
        host.Frame();
        Assert.False(arrow.IsHidden);
        arrow.SetArrowDistanceOffset(2f);
        host.Frame();
        Assert.True(arrow.IsHidden);
        arrow.ResetArrowDistanceOffset();
        arrow.Stop();
        // A stopped arrow keeps its heading of 90; had it still followed, it would now face -90.
        target.Transform.Position = new Vector3(-9f, 0f, 0f);
        host.Frame();
        Assert.Equal(90f, TutorialArrow.HeadingTo(Vector3.Zero, arrow.Transform.Forward), 1);
    }

    [Fact]
    public void The_ring_pops_in_on_the_ground_and_hiding_an_inactive_ring_does_nothing()
    {
        var go = new GameObject("Ring");
        var ring = go.AddComponent<TutorialHighlight>();
        go.SetActive(false);
        ring.HideAnimated(0.2f);
        Assert.True(ring.IsHidden);

        // The height of 5 is dropped to 0, and the ring starts at scale zero and grows to full
        // size within 0.3 seconds.
        ring.SetPositionGround(new Vector3(2f, 5f, 3f));
        Assert.Equal(new Vector3(2f, 0f, 3f), go.Transform.Position);
        Assert.False(ring.IsHidden);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        host.Seconds(0.3f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        ring.HideAnimated(0.2f);
        host.Seconds(0.3f);
        Assert.True(ring.IsHidden);
    }

    [Fact]
    public void The_hand_runs_its_path_at_an_even_speed_and_playing_again_starts_it_over()
    {
        var area = Deepdrill.Engine.UI.Ui.CreateRect("Area");
        var finger = area.GameObject.AddComponent<TutorialFinger>();
        Deepdrill.Engine.UI.RectTransform Point(Vector2 at)
        {
            var p = Deepdrill.Engine.UI.Ui.CreateRect("P", area);
            p.AnchoredPosition = at;
            return p;
        }
        // The path is 100 + 300 = 400 units long and takes 4 seconds, so the hand covers 100 units
        // a second. At 2.5 seconds it has gone 250, which is 150 into the second leg; 4.5 seconds
        // wraps round to 0.5.
        finger.path = new[] { Point(Vector2.Zero), Point(new Vector2(100f, 0f)), Point(new Vector2(100f, 300f)) };
        // The hand starts away from the path, so finding it at zero after Play shows that Play
        // itself put it there.
        finger.fingerRect = Point(new Vector2(-50f, -50f));
        finger.time = 4f;
        Assert.Equal(new Vector2(50f, 0f), finger.PointAt(0.5f));
        Assert.Equal(new Vector2(100f, 150f), finger.PointAt(2.5f));
        Assert.Equal(new Vector2(50f, 0f), finger.PointAt(4.5f));

        finger.Play();
        Assert.Equal(Vector2.Zero, finger.fingerRect.AnchoredPosition);
        host.Seconds(1f);
        Assert.NotEqual(Vector2.Zero, finger.fingerRect.AnchoredPosition);
        finger.Play();
        Assert.Equal(Vector2.Zero, finger.fingerRect.AnchoredPosition);
        finger.Stop();
        // Time goes on after Stop, and the unchanged position shows that the hand no longer moves.
        host.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, finger.fingerRect.AnchoredPosition);
    }
}

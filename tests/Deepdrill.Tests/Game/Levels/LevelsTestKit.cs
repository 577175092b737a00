using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Save;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Fixtures of the level tests: a host with every static the levels touch cleared, an in-memory save store, small levels built in code.</summary>
internal static class LevelsTestKit
{
    public const float Step = Clock.DefaultFixedDeltaTime;

    public static TestHost Host()
    {
        LevelLayers.Name();
        return new TestHost();
    }

    /// <summary>A store whose default file holds <paramref name="entries"/>, already pulled; returns the handler that records commits.</summary>
    public static FakeHandler Store(params (string Key, object? Value)[] entries)
    {
        var handler = new FakeHandler { Stored = FakeHandler.Data(entries) };
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        ZRS.Logging = false;
        ZRS.Pull(-1);
        return handler;
    }

    /// <summary>The default file's current dictionary, in the order its keys were first written.</summary>
    public static Dictionary<string, SaveValue> Stored => ZRS.DefaultZRSFile.Data!;

    /// <summary>The keys the game wrote, in the order first written; the store's own timestamp left out.</summary>
    public static string[] StoredKeys => Stored.Keys.Where(k => k != SaveKeys.CommitTimestamp).ToArray();

    /// <summary>A level flow that says the game is on level <paramref name="number"/> (level 3 and on: past the tutorial).</summary>
    public static LevelController Flow(int number)
    {
        var controller = new GameObject("LevelFlow").AddComponent<LevelController>();
        controller.CurrentLevel = number;
        return controller;
    }

    /// <summary>A bare level root with a buildings parent, not initialized.</summary>
    public static Level BareLevel(string name = "Level")
    {
        var go = new GameObject(name);
        var level = go.AddComponent<Level>();
        go.AddComponent<NavMeshSurface>();
        var buildings = new GameObject("Buildings");
        buildings.Transform.SetParent(go.Transform, false);
        level.buildingsParent = buildings.Transform;
        return level;
    }

    /// <summary>A building of kind <typeparamref name="T"/> under <paramref name="parent"/>, with a price so it initializes quietly.</summary>
    public static T Building<T>(Transform parent, string? name = null) where T : Building, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.Transform.SetParent(parent, false);
        var building = go.AddComponent<T>();
        building.buildingPrice = new Price(10);
        return building;
    }

    /// <summary>A template whose copies are bare levels named after it, each with the given id.</summary>
    public static Template LevelTemplate(string name, int id) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<Level>().levelID = id;
        return go;
    });

    /// <summary>The level systems of the game with the given templates in place of the authored ones.</summary>
    public static LevelsGenerator Generator(Template[] starting, Template[] random)
    {
        var go = LevelContent.Spawn();
        var generator = go.GetComponent<LevelsGenerator>()!;
        // Template levels only: a test that wants generated ones attaches its own generator.
        generator.outpostLevelGenerator = null;
        generator.startingLevelTemplates = starting;
        generator.randomLevelTemplates = random;
        generator.levelsIndices.Clear();
        generator.FillLevelsIndices();
        return generator;
    }

    /// <summary>Gold to spend, through the game's currency.</summary>
    public static CurrencyController Gold(ulong amount)
    {
        var currency = new GameObject("Currency").AddComponent<CurrencyController>();
        currency.IncreaseGold(amount);
        return currency;
    }

    /// <summary>A player body tagged "Player" standing on the ground at <paramref name="position"/>.</summary>
    public static Rigidbody PlayerBody(Vector3 position)
    {
        var go = new GameObject("Character") { Tag = PlayerTemplates.PlayerTag };
        go.Transform.Position = position + new Vector3(0f, 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
        return body;
    }

    public static int CountObjects(Scene scene)
    {
        int count = 0;
        void Walk(Transform t)
        {
            count++;
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in scene.RootObjects) Walk(root.Transform);
        return count;
    }

    public static int CountObjects(GameObject root)
    {
        int count = 1;
        foreach (var child in root.Transform.Children) count += CountObjects(child.GameObject);
        return count;
    }
}

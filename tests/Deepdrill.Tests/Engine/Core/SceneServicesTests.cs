/*
 * Checks that services, SceneLocal values and SceneEvent handlers belong to one scene. A Manager
 * registers itself on waking and leaves on being destroyed, and the tests compare lookups of
 * registered managers with those that also search the scene's objects. Disposing a TestHost ends
 * its scene, so the later tests use that to show that nothing carries over.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Core;

/// <summary>Managers, per-scene values and scene events: found in their own scene, gone with it.</summary>
[Collection("Scene")]
public class SceneServicesTests
{
    private sealed class Manager : Component
    {
        protected override void Awake() => Services.Register(this);
        protected override void OnDestroy() => Services.Unregister(this);
    }

    /// <summary>
    /// Both fields are static and shared by the tests, yet their contents belong to the current
    /// scene. The factory gives a scene 7 until a value is set there.
    /// </summary>
    private static readonly SceneLocal<int> counter = new(static () => 7);
    private static readonly SceneEvent<Action<int>> ticked = new();

    [Fact]
    public void A_manager_is_found_in_its_scene_until_destroyed_and_a_missing_one_is_an_error_naming_it()
    {
        using var host = new TestHost();
        var services = host.Scene.Services;
        var error = Assert.Throws<InvalidOperationException>(() => services.Get<Manager>());
        Assert.Contains("Manager", error.Message);
        Assert.Contains("\"Test\"", error.Message);
        Assert.Null(services.TryGet<Manager>());

        var first = new GameObject("first").AddComponent<Manager>();
        var second = new GameObject("second").AddComponent<Manager>();
        // Registering a second manager of the same type replaces the first instead of failing.
        Assert.Same(second, services.Get<Manager>());
        Assert.False(services.Unregister(first)); // the latest registered stays

        GameObject.DestroyImmediate(second.GameObject);
        // The slot is now empty and does not fall back to the first manager, which is why
        // GetOrFind has to search the scene to reach it.
        Assert.Null(services.TryGet<Manager>());
        Assert.Same(first, services.GetOrFind<Manager>()); // still in the scene
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(services.TryGetOrFind<Manager>());
    }

    [Fact]
    public void A_manager_that_has_not_woken_is_found_in_the_scene_only_when_asked_to_find_it()
    {
        using var host = new TestHost();
        var go = new GameObject("sleeping");
        go.SetActive(false);
        var manager = go.AddComponent<Manager>();
        Assert.Null(host.Scene.Services.TryGet<Manager>());
        Assert.Same(manager, host.Scene.Services.GetOrFind<Manager>());
        // Get succeeds although the manager never woke, because GetOrFind registered what it
        // found. Before that call the lookup gave null.
        Assert.Same(manager, host.Scene.Services.Get<Manager>());
    }

    [Fact]
    public void A_new_scene_has_none_of_the_old_ones_managers_values_or_handlers()
    {
        int heard = 0;
        // The block disposes the first scene before the next host is created, so what follows
        // reads the new scene.
        using (var host = new TestHost())
        {
            new GameObject("m").AddComponent<Manager>();
            counter.Value = 3;
            ticked.Add(n => heard += n);
            ticked.Handlers?.Invoke(1);
            Assert.Equal(3, counter.Value);
        }

        using var next = new TestHost();
        Assert.Null(next.Scene.Services.TryGet<Manager>());
        Assert.Equal(7, counter.Value);
        Assert.Null(ticked.Handlers);
        ticked.Handlers?.Invoke(10);
        // Only the first scene's Invoke(1) was heard. Had the handler survived, the total would be
        // 11.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Removing_a_handler_stops_it_and_without_a_scene_there_is_nothing_to_subscribe_to()
    {
        using (var host = new TestHost())
        {
            var heard = new List<int>();
            // The second handler adds the negated number, so the single -2 proves which of the two
            // is left.
            Action<int> a = n => heard.Add(n), b = n => heard.Add(-n);
            ticked.Add(a);
            ticked.Add(b);
            ticked.Remove(a);
            ticked.Handlers?.Invoke(2);
            Assert.Equal(new[] { -2 }, heard);
        }
        // With the host disposed there is no current scene: adding a handler throws, while reading
        // Handlers just gives null.
        Assert.Null(Scene.Current);
        Assert.Throws<InvalidOperationException>(() => ticked.Add(_ => { }));
        Assert.Null(ticked.Handlers);
    }
}

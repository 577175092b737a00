/*
 * Builds one listener that never wakes and one that does, subscribes both to the same static
 * event, then destroys the sleeping one and raises the event.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Core;

/// <summary>A component destroyed before it ever woke gets no OnDestroy; what it subscribed must not outlive it.</summary>
[Collection("Scene")]
public sealed class UnawokenHandlersTests
{
    private static readonly SceneEvent<Action> somethingHappened = new();

    private sealed class Listener : Component
    {
        public int Heard;
        public void Subscribe() => somethingHappened.Add(OnSomething);
        private void OnSomething() => Heard++;
    }

    [Fact]
    public void Handlers_of_a_component_destroyed_before_waking_are_let_go_and_an_awake_ones_stay()
    {
        using var host = new TestHost();
        var hidden = new GameObject("Hidden building");
        // Must come before AddComponent: on an inactive object the listener is added without
        // waking.
        hidden.SetActive(false);
        var asleep = hidden.AddComponent<Listener>();
        var awake = new GameObject("Shown building").AddComponent<Listener>();
        asleep.Subscribe();
        awake.Subscribe();
        // A baseline taken after both subscriptions, so the later check measures just the one
        // handler let go.
        int before = host.Scene.Services.EventHandlerCount;

        GameObject.Destroy(hidden);
        host.Frame();
        somethingHappened.Handlers?.Invoke();

        Assert.Equal(before - 1, host.Scene.Services.EventHandlerCount);
        Assert.Equal(0, asleep.Heard);
        Assert.Equal(1, awake.Heard);
    }
}

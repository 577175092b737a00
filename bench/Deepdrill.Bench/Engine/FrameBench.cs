/*
 * Times one tick of a busy engine scene. Setup builds the level, bakes its walkable surface, adds
 * the moving objects and ticks 600 times; each benchmark call then advances that same scene by a
 * sixtieth of a second, with nothing reset in between. The small components keep the load going by
 * spinning, kicking bodies, counting trigger passes and sending agents to and fro.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Bench.Engine;

/// <summary>
/// One headless frame of a scaled-up sandbox: 1,000 updating components, 200 running tweens,
/// 100 bodies resting and tumbling on a ground, 20 agents patrolling round walls and 50 triggers
/// that bodies pass through. The scene is warmed up first so the figure is the steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        GameRandom.Seed(7);
        scene = Scene.CreateCurrent("bench");
        var level = new GameObject("Level");
        var surface = level.AddComponent<NavMeshSurface>();
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(level.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        for (int i = 0; i < 6; i++)
        {
            var wall = new GameObject("Wall");
            wall.Transform.SetParent(level.Transform, false);
            // Walls stand at x -25 to 25 and span z -15 to 15, so agents setting off at z -10 to 9
            // must go round their ends.
            wall.Transform.LocalPosition = new Vector3(-25 + i * 10, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 30);
        }
        // Ground and walls must stand before this call; bodies and triggers come after it, so they
        // leave no mark on the walkable surface.
        surface.BuildNavMesh();

        for (int i = 0; i < 1000; i++) new GameObject("Spinner").AddComponent<Spinner>();
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject("Tweened").Transform;
            // Endless yoyo loops keep the tween count at 200, and durations of 1 to 1.6 seconds
            // make them turn at different times.
            t.DOMove(new Vector3(i % 20, 1 + i % 3, i / 20), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 100; i++)
        {
            var body = new GameObject("Body");
            body.Transform.Position = new Vector3(-20 + i % 10 * 4, 1 + i / 10, -20 + i / 10 * 4);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            body.AddComponent<Rigidbody>();
            if (i % 2 == 0) body.AddComponent<Kicker>();
        }
        for (int i = 0; i < 50; i++)
        {
            var trigger = new GameObject("Trigger");
            // Same grid as the first 50 bodies: i = 37 gives x 8 and z -8 in both loops, so those
            // bodies drop into a trigger.
            trigger.Transform.Position = new Vector3(-20 + i % 10 * 4, 0.5f, -20 + i / 10 * 4);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 1, 2);
            trigger.AddComponent<TriggerCounter>();
        }
        for (int i = 0; i < 20; i++)
        {
            var agentObject = new GameObject("Agent");
            agentObject.Transform.Position = new Vector3(-30, 0, -10 + i);
            var agent = agentObject.AddComponent<NavMeshAgent>();
            agent.Speed = 4f;
            agentObject.AddComponent<Shuttle>();
        }
        for (int i = 0; i < 600; i++) scene.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => scene.Tick(1f / 60f);

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }

    private sealed class Kicker : Component
    {
        private int steps;
        protected override void FixedUpdate()
        {
            // Kicks on steps 150, 300 and so on, which stops these bodies from settling for good
            // during a long run.
            if (++steps % 150 == 0) GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 6, 2), ForceMode.VelocityChange);
        }
    }

    private sealed class TriggerCounter : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public int Inside;
        public void OnTriggerEnter(Collider other) => Inside++;
        public void OnTriggerExit(Collider other) => Inside--;
    }

    private sealed class Shuttle : Component
    {
        private NavMeshAgent agent = null!;
        /// <summary>
        /// The side last reached, not the heading: false on the first drive to x 30, then true on
        /// arrival, which picks -30.
        /// </summary>
        private bool east;
        protected override void Start()
        {
            agent = GetComponent<NavMeshAgent>()!;
            agent.SetDestination(new Vector3(30, 0, Transform.Position.Z));
        }
        protected override void Update()
        {
            // A missing path counts as arrival, so the agent is sent to the other side.
            if (agent.HasPath && agent.RemainingDistance > 0.5f) return;
            east = !east;
            agent.SetDestination(new Vector3(east ? -30 : 30, 0, Transform.Position.Z));
        }
    }
}

using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The scene's physics: its colliders and bodies, the layer collision matrix, ray and overlap
/// queries, and the simulation that runs in every physics step, after the components' FixedUpdate
/// hooks:
///   1. kinematic bodies take the poses given by MovePosition and MoveRotation;
///   2. colliders whose transform or size changed rebuild their world shape and grid entry;
///   3. each dynamic body integrates (semi-implicit Euler: velocity from gravity and forces, then
///      position), then is pushed out of what it sank into, deepest overlap first, losing the
///      velocity into each surface and some of its sliding speed to friction; a fast body moves
///      in sub-steps no longer than half its thinnest collider, so it cannot pass through a surface;
///      a dynamic body resting on another pushes it no deeper into what holds that one up; one
///      below <see cref="KillHeight"/> is left alone;
///   4. trigger overlaps are found;
///   5. contact callbacks run: enter or stay for every touching pair in the order found, then exit
///      for pairs that stopped touching.
///
/// Which pairs report: trigger pairs (a trigger with any collider) need a body on at least one side,
/// kinematic or not; solid pairs need a dynamic body on at least one side, so kinematic and static
/// colliders never report to each other. Colliders of one body never meet each other, and the layer
/// collision matrix can keep any two layers apart. Solid colliders count as touching within
/// <see cref="ContactOffset"/> of each other, triggers once the shapes meet. Callbacks reach the
/// handlers on each collider's object and on its body's object, disabled handlers included; a
/// handler that throws is logged and the rest still run.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Every layer but "Ignore Raycast": the default of ray casts and checks.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);
    public const int AllLayers = ~0;
    private const float TriggerTolerance = 1e-4f;
    private const float PushSlop = 1e-6f;
    private const int MaxSubSteps = 32;

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    // Solids and triggers in separate grids: a solid body looks for triggers among triggers only,
    // and queries that skip triggers never walk them.
    private readonly SpatialHash solidGrid = new();
    private readonly SpatialHash triggerGrid = new();
    private readonly uint[] layerMatrix = new uint[LayerMask.LayerCount];
    private int nextColliderId;
    private int bodyEpoch;
    private int queryStamp;
    private int stepIndex;
    private Bounds extent;
    private bool extentStale = true;

    // Touching pairs: those of the last step (previous) and of this one (current).
    private readonly Dictionary<PairKey, ContactPair> pairs = new();
    private List<ContactPair> previous = new();
    private List<ContactPair> current = new();
    private readonly Stack<ContactPair> sparePairs = new();

    // Scratch lists, reused by every step and query.
    private readonly List<Collider> candidates = new();
    private readonly List<Collider> solids = new();
    private readonly List<Touch> touching = new();
    private readonly List<Collider> overlapScratch = new();
    private readonly List<RaycastHit> hitScratch = new();

    public PhysicsWorld()
    {
        Array.Fill(layerMatrix, uint.MaxValue);
    }

    /// <summary>Before the other systems of the physics step (step tweens run after the contacts).</summary>
    public override int Order => -100;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Whether queries see triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    /// <summary>Solid colliders this close count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;
    /// <summary>Sliding speed lost per unit of speed stopped by a surface.</summary>
    public float Friction { get; set; } = 0.4f;
    /// <summary>Push-outs per body and sub-step.</summary>
    public int SolverIterations { get; set; } = 6;
    /// <summary>
    /// A dynamic body that has fallen below this height is left where it is: no longer moved,
    /// pushed or pulled, so what falls off the level does not fall for ever.
    /// </summary>
    public float KillHeight { get; set; } = -200f;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Every body in the world, in the order they joined it.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    /// <summary>Pairs touching as of the last step.</summary>
    public int TouchingPairCount => previous.Count;
    public int StepCount => stepIndex;
    public float CellSize => solidGrid.CellSize;

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        LayerMask.CheckLayer(layer1);
        LayerMask.CheckLayer(layer2);
        if (ignore)
        {
            layerMatrix[layer1] &= ~(1u << layer2);
            layerMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMatrix[layer1] |= 1u << layer2;
            layerMatrix[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        LayerMask.CheckLayer(layer1);
        LayerMask.CheckLayer(layer2);
        return !LayersCollide(layer1, layer2);
    }

    private bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    // ---- membership ----

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = ++nextColliderId;
        c.index = colliders.Count;
        colliders.Add(c);
        c.body = null;
        c.grid = null;
        c.shapeDirty = true;
        c.bodyEpoch = -1;
        Refresh(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        DropPairsOf(c);
        Attach(c, null);
        c.grid?.Remove(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.world = null;
        c.index = -1;
        extentStale = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        b.index = bodies.Count;
        bodies.Add(b);
        b.colliders.Clear();
        bodyEpoch++; // every collider looks again for its body
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.world != this) return;
        foreach (var c in b.colliders)
        {
            c.body = null;
            c.bodyEpoch = -1;
        }
        b.colliders.Clear();
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.index] = moved;
        moved.index = b.index;
        bodies.RemoveAt(last);
        b.world = null;
        b.index = -1;
        bodyEpoch++;
    }

    /// <summary>Brings one collider up to date: its shape and grid entry after a move or resize, its body after a hierarchy change.</summary>
    internal void Refresh(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        bool moved = c.shapeDirty || version != c.shapeVersion || c.grid == null;
        if (moved)
        {
            c.shapeVersion = version;
            Rebuild(c);
        }
        if (moved || c.bodyEpoch != bodyEpoch)
        {
            Attach(c, Collider.FindBody(t, this));
            c.bodyEpoch = bodyEpoch;
        }
    }

    private void Rebuild(Collider c)
    {
        c.shape = c.BuildShape();
        c.shapeDirty = false;
        c.shapeVersion = c.Transform.Version;
        (c.IsTrigger ? triggerGrid : solidGrid).Update(c);
        extentStale = true;
    }

    /// <summary>A collider became a trigger or stopped being one: it moves to the other grid.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (c.grid != null) (c.IsTrigger ? triggerGrid : solidGrid).Update(c);
    }

    private static void Attach(Collider c, Rigidbody? body)
    {
        if (c.body == body) return;
        c.body?.colliders.Remove(c);
        c.body = body;
        body?.colliders.Add(c);
    }

    /// <summary>Brings every collider up to date; queries and the step begin with it.</summary>
    internal void SyncAll()
    {
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i]);
    }

    // ---- the step ----

    protected internal override void PhysicsStep() => Simulate(Scene.Clock.FixedDeltaTime);

    /// <summary>Advances the world by one step of <paramref name="deltaTime"/> seconds and reports the contacts.</summary>
    public void Simulate(float deltaTime)
    {
        stepIndex++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) ApplyKinematicMoves(b);
        }
        SyncAll();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) continue;
            if (b.Transform.Position.Y < KillHeight) b.ForgetForces();
            else Integrate(b, deltaTime);
        }
        FindTriggerPairs();
        Dispatch();
    }

    private static void ApplyKinematicMoves(Rigidbody b)
    {
        var t = b.Transform;
        if (b.hasMovePosition && b.hasMoveRotation) t.SetPositionAndRotation(b.movePosition, b.moveRotation);
        else if (b.hasMovePosition) t.Position = b.movePosition;
        else if (b.hasMoveRotation) t.Rotation = b.moveRotation;
        b.hasMovePosition = b.hasMoveRotation = false;
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var t = b.Transform;
        var positionMask = b.PositionMask;

        var v = b.Velocity + (b.acceleration + (b.UseGravity ? Gravity : Vector3.Zero)) * dt + b.velocityChange;
        if (b.Drag > 0f) v /= 1f + b.Drag * dt;
        v *= positionMask;
        var w = b.AngularVelocity + b.angularAcceleration * dt + b.angularVelocityChange;
        if (b.AngularDrag > 0f) w /= 1f + b.AngularDrag * dt;
        w *= b.RotationMask;
        float wLen = w.Length();
        if (wLen > b.MaxAngularVelocity && wLen > 0f) w *= b.MaxAngularVelocity / wLen;
        b.ForgetForces();

        bool turned = true;
        if (b.hasMoveRotation) t.Rotation = b.moveRotation;
        else if (w.LengthSquared() > 1e-12f)
        {
            var q = t.Rotation;
            var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
            t.Rotation = Quaternion.Normalize(q + spin * (0.5f * dt));
        }
        else turned = false;
        b.hasMoveRotation = false;

        var start = t.Position;
        var moveDelta = b.hasMovePosition ? b.movePosition - start : Vector3.Zero;
        b.hasMovePosition = false;

        solids.Clear();
        float thickness = float.MaxValue;
        var bodyColliders = b.colliders;
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            if (turned) Rebuild(c);
            if (c.IsTrigger) continue;
            solids.Add(c);
            thickness = MathF.Min(thickness, c.shape.Thickness);
        }

        if (solids.Count == 0)
        {
            t.Position = start + moveDelta + v * dt;
            FinishBody(b, v, w);
            return;
        }

        GatherSolidCandidates(b, moveDelta + v * dt);

        // Sub-steps no longer than half the thinnest collider. The rest of the step is measured
        // again after each one: once a surface has stopped the body, what is left is usually short.
        float maxStep = MathF.Max(thickness * 0.5f, 0.01f);
        var pos = start;
        var moveLeft = moveDelta;
        float timeLeft = dt;
        for (int k = 1; ; k++)
        {
            var rest = moveLeft + v * timeLeft;
            float length = rest.Length();
            bool last = length <= maxStep || k >= MaxSubSteps;
            float share = last ? 1f : maxStep / length;
            var delta = rest * share;
            moveLeft *= 1f - share;
            timeLeft *= 1f - share;
            pos += delta;
            TranslateSolids(delta);
            Resolve(b, ref pos, ref v, positionMask, final: last);
            if (last) break;
        }
        t.Position = pos;
        FinishBody(b, v, w);
    }

    private void FinishBody(Rigidbody b, Vector3 v, Vector3 w)
    {
        b.Velocity = v;
        b.AngularVelocity = w;
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++) Rebuild(list[i]);
    }

    /// <summary>The solid colliders the body can reach in this step, but its own.</summary>
    private void GatherSolidCandidates(Rigidbody b, Vector3 travel)
    {
        Vector3 min = solids[0].shape.Min, max = solids[0].shape.Max;
        for (int i = 1; i < solids.Count; i++)
        {
            min = Vector3.Min(min, solids[i].shape.Min);
            max = Vector3.Max(max, solids[i].shape.Max);
        }
        var margin = new Vector3(ContactOffset * 2f);
        min = Vector3.Min(min, min + travel) - margin;
        max = Vector3.Max(max, max + travel) + margin;

        candidates.Clear();
        solidGrid.Query(min, max, ++queryStamp, candidates);
        int n = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.body == b) continue;
            candidates[n++] = c;
        }
        candidates.RemoveRange(n, candidates.Count - n);
    }

    private void TranslateSolids(Vector3 delta)
    {
        for (int i = 0; i < solids.Count; i++) solids[i].shape.Translate(delta);
    }

    private struct Touch
    {
        public Collider Self, Other;
        public Contact Contact;
    }

    /// <summary>Pushes the body out of its deepest overlap until none is left (or the iterations run out).</summary>
    private void Resolve(Rigidbody b, ref Vector3 pos, ref Vector3 v, Vector3 positionMask, bool final)
    {
        float offset = ContactOffset;
        for (int iteration = 0; ; iteration++)
        {
            touching.Clear();
            float deepest = PushSlop;
            int deepestIndex = -1;
            for (int i = 0; i < solids.Count; i++)
            {
                var self = solids[i];
                int selfLayer = self.GameObject.Layer;
                var margin = new Vector3(offset * 2f);
                Vector3 reachMin = self.shape.Min - margin, reachMax = self.shape.Max + margin;
                for (int j = 0; j < candidates.Count; j++)
                {
                    var other = candidates[j];
                    if (!other.shape.BoundsMeet(reachMin, reachMax)) continue;
                    if (!LayersCollide(selfLayer, other.GameObject.Layer)) continue;
                    var contact = Geometry.Penetration(self.shape, other.shape, -offset);
                    if (contact.Depth <= -offset) continue;
                    if (contact.Depth > deepest)
                    {
                        deepest = contact.Depth;
                        deepestIndex = touching.Count;
                    }
                    touching.Add(new Touch { Self = self, Other = other, Contact = contact });
                }
            }

            if (deepestIndex < 0 || iteration >= SolverIterations)
            {
                if (final)
                    foreach (var touch in touching) RecordSolid(touch.Self, touch.Other, touch.Contact, b, v);
                return;
            }

            var hit = touching[deepestIndex];
            RecordSolid(hit.Self, hit.Other, hit.Contact, b, v);
            PushOut(b, hit.Other, hit.Contact, ref pos, ref v, positionMask);
        }
    }

    private void PushOut(Rigidbody b, Collider other, in Contact contact, ref Vector3 pos, ref Vector3 v, Vector3 positionMask)
    {
        var n = contact.Normal;
        var ob = other.body;
        if (ob == null || ob.IsKinematic || IsHeldAgainst(ob, n))
        {
            var push = n * contact.Depth * positionMask;
            pos += push;
            TranslateSolids(push);
            float vn = Vector3.Dot(v, n);
            if (vn < 0f) v = ApplyFriction(v - n * vn, -vn) * positionMask;
            NoteSupport(b, n);
            return;
        }

        // Two free dynamic bodies: part them in inverse proportion to their masses.
        float wa = 1f / b.Mass, wb = 1f / ob.Mass, sum = wa + wb;
        var selfPush = n * (contact.Depth * wa / sum) * positionMask;
        pos += selfPush;
        TranslateSolids(selfPush);
        var otherPush = -n * (contact.Depth * wb / sum) * ob.PositionMask;
        ob.Transform.Position += otherPush;
        var list = ob.colliders;
        for (int i = 0; i < list.Count; i++) Rebuild(list[i]);

        float closing = Vector3.Dot(v - ob.Velocity, n);
        if (closing < 0f)
        {
            float j = -closing / sum;
            v = (v + n * (j * wa)) * positionMask;
            ob.Velocity = (ob.Velocity - n * (j * wb)) * ob.PositionMask;
        }
    }

    /// <summary>
    /// Whether a dynamic body rests on something that stops it moving along -<paramref name="n"/>:
    /// then it holds like the ground, and a body landing on it rests instead of pressing both down.
    /// </summary>
    private bool IsHeldAgainst(Rigidbody other, Vector3 n)
    {
        if (other.supportStep < stepIndex - 1) return false;
        float len = other.support.Length();
        return len > 1e-6f && Vector3.Dot(other.support, n) > 0.5f * len;
    }

    private void NoteSupport(Rigidbody b, Vector3 n)
    {
        if (b.supportStep != stepIndex)
        {
            b.support = Vector3.Zero;
            b.supportStep = stepIndex;
        }
        b.support += n;
    }

    /// <summary>Slows sliding by friction in proportion to the speed a surface just stopped.</summary>
    private Vector3 ApplyFriction(Vector3 tangential, float stopped)
    {
        float speed = tangential.Length();
        if (speed < 1e-9f) return Vector3.Zero;
        float left = speed - Friction * stopped;
        return left > 0f ? tangential * (left / speed) : Vector3.Zero;
    }

    private void RecordSolid(Collider self, Collider other, in Contact contact, Rigidbody body, Vector3 v)
    {
        var otherVelocity = other.body is { IsKinematic: false } ob ? ob.Velocity : Vector3.Zero;
        Record(self, other, trigger: false, contact, v - otherVelocity);
    }

    private void FindTriggerPairs()
    {
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var b = bodies[bi];
            for (int ci = 0; ci < b.colliders.Count; ci++)
            {
                var c = b.colliders[ci];
                var margin = new Vector3(TriggerTolerance * 2f);
                candidates.Clear();
                int stamp = ++queryStamp;
                triggerGrid.Query(c.shape.Min - margin, c.shape.Max + margin, stamp, candidates);
                if (c.IsTrigger) solidGrid.Query(c.shape.Min - margin, c.shape.Max + margin, stamp, candidates);
                int layer = c.GameObject.Layer;
                for (int i = 0; i < candidates.Count; i++)
                {
                    var o = candidates[i];
                    if (!c.IsTrigger && !o.IsTrigger) continue;
                    if (o.body == b) continue;
                    if (o.body != null && o.id < c.id) continue; // the other body's pass has this pair
                    if (!LayersCollide(layer, o.GameObject.Layer)) continue;
                    var contact = Geometry.Penetration(c.shape, o.shape, -TriggerTolerance);
                    if (contact.Depth >= -TriggerTolerance) Record(c, o, trigger: true, contact, Vector3.Zero);
                }
            }
        }
    }

    // ---- contact pairs ----

    private readonly record struct PairKey(int Low, int High, bool Trigger)
    {
        public static PairKey Of(Collider a, Collider b, bool trigger)
            => a.id < b.id ? new PairKey(a.id, b.id, trigger) : new PairKey(b.id, a.id, trigger);
    }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public bool Alive;
        public bool Spare;
        public int FirstStep, LastStep;
        public PairKey Key;
        // Seen from A: the normal points from B toward A.
        public Vector3 Point, Normal, RelativeVelocity;
        public float Depth;
        // What each side is told; made on a solid pair's first delivery (triggers never need them).
        public Collision? ForA, ForB;
    }

    private void Record(Collider a, Collider b, bool trigger, in Contact contact, Vector3 relativeVelocity)
    {
        var key = PairKey.Of(a, b, trigger);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = sparePairs.Count > 0 ? sparePairs.Pop() : new ContactPair();
            p.A = a;
            p.B = b;
            p.Trigger = trigger;
            p.Alive = true;
            p.Spare = false;
            p.Key = key;
            p.FirstStep = stepIndex;
            p.LastStep = 0;
            pairs.Add(key, p);
        }
        if (p.LastStep != stepIndex)
        {
            p.LastStep = stepIndex;
            current.Add(p);
        }
        bool asA = p.A == a;
        p.Point = contact.Point;
        p.Normal = asA ? contact.Normal : -contact.Normal;
        p.RelativeVelocity = asA ? relativeVelocity : -relativeVelocity;
        p.Depth = contact.Depth;
    }

    /// <summary>A collider left the world: its pairs end without a word.</summary>
    private void DropPairsOf(Collider c)
    {
        DropFrom(previous, c);
        DropFrom(current, c);
    }

    private void DropFrom(List<ContactPair> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.Alive || (p.A != c && p.B != c)) continue;
            p.Alive = false;
            pairs.Remove(p.Key);
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Dispatch()
    {
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            if (p.Alive) Deliver(p, p.FirstStep == stepIndex ? Phase.Enter : Phase.Stay);
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (!p.Alive || p.LastStep == stepIndex) continue;
            p.Alive = false;
            pairs.Remove(p.Key);
            Deliver(p, Phase.Exit);
        }

        // This step's pairs become the last step's; ended ones are kept for reuse.
        for (int i = 0; i < previous.Count; i++)
            if (!previous[i].Alive) Spare(previous[i]);
        var old = previous;
        previous = current;
        current = old;
        current.Clear();
        int n = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (p.Alive) previous[n++] = p;
            else Spare(p);
        }
        previous.RemoveRange(n, previous.Count - n);
    }

    private void Spare(ContactPair p)
    {
        if (p.Spare) return;
        p.Spare = true;
        p.A = p.B = null!;
        p.ForA?.Clear();
        p.ForB?.Clear();
        sparePairs.Push(p);
    }

    private void Deliver(ContactPair p, Phase phase)
    {
        var a = p.A;
        var b = p.B;
        if (p.Trigger)
        {
            DeliverTo(a, b, phase, TriggerHandlers);
            if (StillListening(p, b, phase)) DeliverTo(b, a, phase, TriggerHandlers);
            return;
        }
        float separation = -p.Depth;
        (p.ForA ??= new Collision()).Set(a, b, p.Point, p.Normal, separation, p.RelativeVelocity);
        (p.ForB ??= new Collision()).Set(b, a, p.Point, -p.Normal, separation, -p.RelativeVelocity);
        DeliverTo(a, p.ForA, phase, CollisionHandlers);
        if (StillListening(p, b, phase)) DeliverTo(b, p.ForB, phase, CollisionHandlers);
    }

    /// <summary>Whether the second side still hears after the first side's handlers ran (they may have switched it off).</summary>
    private bool StillListening(ContactPair p, Collider second, Phase phase)
        => phase == Phase.Exit ? second.world == this : p.Alive;

    private static readonly Action<Component, Collider, Phase> TriggerHandlers = static (c, other, phase) =>
    {
        switch (phase)
        {
            case Phase.Enter: (c as ITriggerEnterHandler)?.OnTriggerEnter(other); break;
            case Phase.Stay: (c as ITriggerStayHandler)?.OnTriggerStay(other); break;
            default: (c as ITriggerExitHandler)?.OnTriggerExit(other); break;
        }
    };

    private static readonly Action<Component, Collision, Phase> CollisionHandlers = static (c, collision, phase) =>
    {
        switch (phase)
        {
            case Phase.Enter: (c as ICollisionEnterHandler)?.OnCollisionEnter(collision); break;
            case Phase.Stay: (c as ICollisionStayHandler)?.OnCollisionStay(collision); break;
            default: (c as ICollisionExitHandler)?.OnCollisionExit(collision); break;
        }
    };

    /// <summary>To the components of the collider's object, then of its body's object when that is another one.</summary>
    private static void DeliverTo<T>(Collider self, T message, Phase phase, Action<Component, T, Phase> handle)
    {
        var go = self.GameObject;
        DeliverTo(go, message, phase, handle);
        var bodyObject = self.body?.GameObject;
        if (bodyObject != null && bodyObject != go) DeliverTo(bodyObject, message, phase, handle);
    }

    /// <summary>Disabled components hear contacts too; destroyed ones do not, nor those added meanwhile.</summary>
    private static void DeliverTo<T>(GameObject go, T message, Phase phase, Action<Component, T, Phase> handle)
    {
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            try { handle(c, message, phase); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    // ---- queries ----

    private bool SeesTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private bool Accepts(Collider c, int layerMask, bool triggers)
        => InMask(c, layerMask) && (triggers || !c.IsTrigger);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>; colliders that hold the origin are not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        SyncAll();
        return CastRay(ray, maxDistance, layerMask, SeesTriggers(queryTriggers), null, out hit);
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        SyncAll();
        results.Clear();
        CastRay(ray, maxDistance, layerMask, SeesTriggers(queryTriggers), results, out _);
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        RaycastAll(ray, hitScratch, maxDistance, layerMask, queryTriggers);
        return Drain(hitScratch);
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/>, into an array: the nearest hits that fit.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        RaycastAll(ray, hitScratch, maxDistance, layerMask, queryTriggers);
        return Drain(hitScratch, results);
    }

    private struct RayWalk
    {
        public Vector3 Origin, Direction;
        public float MaxDistance, BestDistance;
        public int LayerMask, Stamp;
        public bool Triggers, Found;
        public RaycastHit Best;
        public List<RaycastHit>? All;
    }

    /// <summary>Walks the grid cells along the ray, nearest first, and stops once no farther cell can hold a nearer hit.</summary>
    private bool CastRay(Ray ray, float maxDistance, int layerMask, bool triggers, List<RaycastHit>? all, out RaycastHit best)
    {
        best = default;
        if (colliders.Count == 0 || !(maxDistance >= 0f)) return false;
        var o = ray.Origin;
        var d = ray.Direction;
        var walk = new RayWalk
        {
            Origin = o,
            Direction = d,
            MaxDistance = maxDistance,
            BestDistance = maxDistance,
            LayerMask = layerMask,
            Stamp = ++queryStamp,
            Triggers = triggers,
            All = all,
        };

        var big = solidGrid.Oversized;
        for (int i = 0; i < big.Count; i++) TryRay(big[i], ref walk);
        if (triggers)
        {
            big = triggerGrid.Oversized;
            for (int i = 0; i < big.Count; i++) TryRay(big[i], ref walk);
        }

        if (extentStale) RecomputeExtent();
        if (SlabRange(extent.Min, extent.Max, o, d, out float tEnter, out float tExit))
        {
            float tStart = MathF.Max(tEnter, 0f);
            float tEnd = MathF.Min(tExit, maxDistance);
            if (tStart <= tEnd) WalkCells(ref walk, tStart, tEnd);
        }
        best = walk.Best;
        return walk.Found;
    }

    private void WalkCells(ref RayWalk walk, float tStart, float tEnd)
    {
        var o = walk.Origin;
        var d = walk.Direction;
        var grid = solidGrid;
        float cell = grid.CellSize;
        var p = o + d * tStart;
        int x = grid.CellOf(p.X), y = grid.CellOf(p.Y), z = grid.CellOf(p.Z);
        int stepX = Math.Sign(d.X), stepY = Math.Sign(d.Y), stepZ = Math.Sign(d.Z);
        float nextX = Boundary(x, stepX, o.X, d.X, cell), nextY = Boundary(y, stepY, o.Y, d.Y, cell), nextZ = Boundary(z, stepZ, o.Z, d.Z, cell);
        float deltaX = stepX != 0 ? cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? cell / MathF.Abs(d.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? cell / MathF.Abs(d.Z) : float.PositiveInfinity;

        for (int guard = 0; guard < 1_000_000; guard++)
        {
            if (grid.TryGetCell(x, y, z, out var list))
                for (int i = 0; i < list.Count; i++) TryRay(list[i], ref walk);
            if (walk.Triggers && triggerGrid.TryGetCell(x, y, z, out list))
                for (int i = 0; i < list.Count; i++) TryRay(list[i], ref walk);
            float next = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (walk.All == null && walk.Found && walk.BestDistance <= next) return;
            if (next > tEnd) return;
            if (nextX <= nextY && nextX <= nextZ) { x += stepX; nextX += deltaX; }
            else if (nextY <= nextZ) { y += stepY; nextY += deltaY; }
            else { z += stepZ; nextZ += deltaZ; }
        }
    }

    private void TryRay(Collider c, ref RayWalk walk)
    {
        if (c.queryStamp == walk.Stamp) return;
        c.queryStamp = walk.Stamp;
        if (!Accepts(c, walk.LayerMask, walk.Triggers)) return;
        float limit = walk.All != null ? walk.MaxDistance : walk.BestDistance;
        if (!SlabRange(c.shape.Min, c.shape.Max, walk.Origin, walk.Direction, out float near, out _) || near > limit) return;
        if (!Geometry.Raycast(c.shape, walk.Origin, walk.Direction, limit, out float distance, out var point, out var normal)) return;
        var hit = new RaycastHit(c, point, normal, distance);
        walk.All?.Add(hit);
        if (!walk.Found || distance < walk.Best.Distance)
        {
            walk.Best = hit;
            walk.Found = true;
            if (walk.All == null) walk.BestDistance = distance;
        }
    }

    /// <summary>The ray parameter of the first cell boundary crossed along one axis.</summary>
    private static float Boundary(int cellIndex, int step, float origin, float dir, float cell)
    {
        if (step == 0) return float.PositiveInfinity;
        float edge = (cellIndex + (step > 0 ? 1 : 0)) * cell;
        return (edge - origin) / dir;
    }

    /// <summary>Where a line enters and leaves an axis-aligned box (the origin may be inside).</summary>
    private static bool SlabRange(Vector3 min, Vector3 max, Vector3 o, Vector3 d, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return tExit >= 0f;
    }

    private void RecomputeExtent()
    {
        extentStale = false;
        if (colliders.Count == 0) { extent = default; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < colliders.Count; i++)
        {
            ref readonly var shape = ref colliders[i].shape;
            // One collider gone wild (an infinite or undefined pose) must not blind every ray.
            if (!float.IsFinite(shape.Min.X + shape.Min.Y + shape.Min.Z + shape.Max.X + shape.Max.Y + shape.Max.Z)) continue;
            min = Vector3.Min(min, shape.Min);
            max = Vector3.Max(max, shape.Max);
        }
        if (min.X > max.X) { extent = default; return; }
        // A margin keeps the walk's first cell clear of rounding at the edge.
        extent = Bounds.FromMinMax(min - Vector3.One, max + Vector3.One);
    }

    /// <summary>The colliders that overlap a sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Overlap(Shape.Sphere(center, radius), results, layerMask, queryTriggers, firstOnly: false);

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Drain(Overlapping(Shape.Sphere(center, radius), layerMask, queryTriggers));

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Drain(Overlapping(Shape.Sphere(center, radius), layerMask, queryTriggers), results);

    /// <summary>The colliders that overlap a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Overlap(Shape.Box(center, orientation, halfExtents), results, layerMask, queryTriggers, firstOnly: false);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Drain(Overlapping(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggers));

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Drain(Overlapping(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggers), results);

    /// <summary>The colliders that overlap a capsule between two points.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Drain(Overlapping(Shape.Capsule(point0, point1, radius), layerMask, queryTriggers));

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Any(Shape.Sphere(center, radius), layerMask, queryTriggers);

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Any(Shape.Box(center, orientation, halfExtents), layerMask, queryTriggers);

    private int Overlap(in Shape query, List<Collider> results, int layerMask, QueryTriggerInteraction queryTriggers, bool firstOnly)
    {
        SyncAll();
        results.Clear();
        bool triggers = SeesTriggers(queryTriggers);
        candidates.Clear();
        int stamp = ++queryStamp;
        solidGrid.Query(query.Min, query.Max, stamp, candidates);
        if (triggers) triggerGrid.Query(query.Min, query.Max, stamp, candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (Geometry.Penetration(c.shape, query, 0f).Depth < 0f) continue;
            results.Add(c);
            if (firstOnly) break;
        }
        return results.Count;
    }

    /// <summary>The overlap query into the shared scratch list, for the variants that hand results out another way.</summary>
    private List<Collider> Overlapping(in Shape query, int layerMask, QueryTriggerInteraction queryTriggers, bool firstOnly = false)
    {
        Overlap(query, overlapScratch, layerMask, queryTriggers, firstOnly);
        return overlapScratch;
    }

    private bool Any(in Shape query, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        bool any = Overlapping(query, layerMask, queryTriggers, firstOnly: true).Count > 0;
        overlapScratch.Clear();
        return any;
    }

    /// <summary>A scratch list's results as a new array; the list is left empty for the next query.</summary>
    private static T[] Drain<T>(List<T> scratch)
    {
        var array = scratch.Count == 0 ? Array.Empty<T>() : scratch.ToArray();
        scratch.Clear();
        return array;
    }

    /// <summary>As many of a scratch list's results as fit into <paramref name="results"/>; the list is left empty.</summary>
    private static int Drain<T>(List<T> scratch, T[] results)
    {
        int n = Math.Min(scratch.Count, results.Length);
        scratch.CopyTo(0, results, 0, n);
        scratch.Clear();
        return n;
    }
}

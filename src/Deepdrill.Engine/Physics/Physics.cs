/*
 * Static entry point that forwards physics calls to the `PhysicsWorld` of whichever scene is
 * current. It holds no state of its own: each property and method goes through `World`, which
 * looks the scene up anew, so settings belong to one scene's world and not to the process. Queries
 * first bring moved or resized colliders up to date there, so they see transform changes without
 * waiting for a physics step. The overloads differ in how they take a ray or box and how they hand
 * results back.
 */
using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The current scene's <see cref="PhysicsWorld"/>, reached the way component code expects: ray casts,
/// overlap queries, gravity and the layer collision matrix.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with only bit 2 clear, since `LayerMask.IgnoreRaycast` is 2.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;
    /// <summary>
    /// This is a mask (1 &lt;&lt; 2 = 4), not a layer index; passed as an index, 4 would mean the
    /// Water layer.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;

    /// <summary>
    /// Throws when no scene is current, and so does everything below that goes through it.
    /// </summary>
    public static PhysicsWorld World
        => (Scene.Current ?? throw new InvalidOperationException("No current scene")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Consulted only when a query passes `UseGlobal`; `Collide` overrides it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Takes layer indices from 0 to 31, not masks, and throws outside that range. The pair is set
    /// both ways round, and passing false for `ignore` lets the layers meet again. Only simulated
    /// contacts obey this; queries filter by their own mask.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    // ---- rays ----

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Still searches for the nearest hit and merely discards it.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray, out _, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// The third argument is a distance: an int mask passed there converts silently to float, so
    /// name `layerMask` when leaving out `maxDistance`.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Hits are sorted before they are cut to fit: with 5 hits and room for 3, the nearest 3 are
    /// written and 3 is returned. Slots past the returned count keep their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastNonAlloc(ray, results, maxDistance, layerMask, queryTriggers);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(center, radius, layerMask, queryTriggers);

    /// <summary>
    /// Unlike ray hits, overlaps are not sorted, so a short array does not keep the nearest ones.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphereNonAlloc(center, radius, results, layerMask, queryTriggers);

    /// <summary>
    /// A separate overload because `Quaternion.Identity` is not a compile-time constant and cannot
    /// be a default argument.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => World.OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Extents are measured from the centre, so (1, 1, 1) spans 2 units per axis. Shapes that just
    /// touch, at depth 0, count as overlapping.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggers);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggers);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapCapsule(point0, point1, radius, layerMask, queryTriggers);

    /// <summary>
    /// Stops at the first match. The default mask leaves out Ignore Raycast, unlike
    /// `OverlapSphere`, so the two can disagree with default arguments.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.CheckSphere(center, radius, layerMask, queryTriggers);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents)
        => World.CheckBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => World.CheckBox(center, halfExtents, orientation, layerMask, queryTriggers);
}

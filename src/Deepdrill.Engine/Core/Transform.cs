/*
 * Local position, rotation and scale are the stored truth, and the world matrix and world rotation
 * are derived from them on demand. Local setters end in Invalidate, which marks this transform and
 * its descendants stale and tells the linked renderers; the next world read goes through
 * EnsureWorld, which brings the ancestors up to date first. World setters convert the value into
 * the parent's space and then use the local setters. SetParent relinks the tree, optionally
 * preserves the world pose, and then settles which scene owns the object and whether its
 * activation changed.
 */
using System.Numerics;

namespace Deepdrill.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children. World
/// values are cached and recomputed after a change of this transform or any of its ancestors.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is true, localToWorld and worldRotation hold stale values, so read them only
    /// after EnsureWorld. It starts true so that the first read computes them.
    /// </summary>
    private bool worldDirty = true;
    /// <summary>
    /// Code that writes this directly, as Scene.Place does, must also update the parent's children
    /// list and trigger an invalidation, because SetParent's bookkeeping is bypassed.
    /// </summary>
    internal Transform? parent;
    internal List<Transform> children = new();

    /// <summary>Raised on every change of the world pose; systems use it to refresh caches.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing on each write stops rounding errors from building up over repeated Rotate
        // calls.
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are computed from the quaternion at each read, not remembered, so they can differ
        // from the ones that were set while describing the same rotation.
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    // ---- world pose ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        // The parent's inverse matrix undoes its scale too: under an unrotated parent at x = 10
        // with scale 2, a world x of 14 becomes a local x of 2.
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        // World rotation is parent * local, so multiplying by the parent's inverse on the left
        // isolates the local part.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // The new rotation is built from the unit axis alone, so the previous rotation, including
        // any turn about the up axis, is discarded.
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writing the fields directly lets one invalidation cover both changes.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept whatever the scale; TransformVector applies scale as
    /// well, and neither applies translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- motion ----

    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees, around the object's own axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // The turn goes on the right to act in the object's own axes; in the world case it goes on
        // the left of the world rotation.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----

    /// <summary>
    /// Moves this transform under a new parent (or to the scene's roots for null). With
    /// <paramref name="keepWorldPose"/> the world pose stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so self-parenting is rejected too. It runs
        // before any link changes, so a throw leaves the hierarchy intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Must be read before relinking, since these getters go through the current parent.
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        var go = GameObject;
        // Captured before the move because activity in the hierarchy depends on the ancestors; it
        // is compared again at the end.
        bool wasActive = go.ActiveInHierarchy;
        var oldScene = go.Scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(go);

        parent = newParent;
        if (newParent != null) newParent.children.Add(this);

        if (keepWorldPose)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides per axis: a world scale of 2 under a parent scale of 4 gives a local scale
            // of 0.5.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Invalidate();

        // A new parent dictates the scene. Without one, the object stays in its old scene; if it
        // had none, it joins the current scene, except during a template build, where it must stay
        // detached until placed.
        var newScene = newParent != null ? newParent.GameObject.Scene : oldScene ?? (Template.IsBuilding ? null : Scene.Current);
        if (newParent == null) newScene?.AddRoot(go);
        if (newScene != oldScene)
        {
            if (newScene != null) newScene.Lifecycle.Adopt(go);
            else go.Scene = null;
        }
        else if (newScene != null && wasActive != go.ActiveInHierarchy)
        {
            // Within the same scene no adoption is needed, but moving under or out of an inactive
            // ancestor can still flip the effective active state.
            newScene.Lifecycle.ActivationChanged(go, go.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// A near-zero parent scale cannot be divided out, so the value is kept: Div(2, 0) returns 2.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The index among the parent's children, or among the scene's roots for a root.</summary>
    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
        set
        {
            if (parent != null)
            {
                parent.children.Remove(this);
                // The index applies after removal: moving A to 2 in A, B, C leaves B, C, then
                // inserts at 2, giving B, C, A. Clamping lets int.MaxValue mean last.
                parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            }
            else GameObject.Scene?.MoveRoot(GameObject, value);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by exact name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match at each level is final; with two children of the same name, the
            // second one's subtree is not searched.
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal Transform CopyLocalState()
    {
        // The shallow clone still shares the original's references, so they must be reset before
        // the copy is used.
        var copy = (Transform)MemberwiseClone();
        copy.ResetCopiedIdentity();
        return copy;
    }

    private void ResetCopiedIdentity()
    {
        parent = null;
        // A fresh list: the copy gets its own children as they are copied.
        children = new List<Transform>();
        // The copied cache was computed under the original's parent.
        worldDirty = true;
        renderers = null;
        GameObject = null!;
    }

    // ---- world cache ----

    private void Invalidate()
    {
        // A current child implies current ancestors, because EnsureWorld refreshes upwards; so a
        // stale transform has only stale descendants, and there is no need to walk them again.
        if (worldDirty) { Version++; return; }
        MarkDirty(this);
    }

    private static void MarkDirty(Transform t)
    {
        t.worldDirty = true;
        t.Version++;
        // The next link is read after the call, so a renderer that unlinks itself inside
        // TransformMoved would end the walk early.
        for (var r = t.renderers; r != null; r = r.nextOnTransform) r.TransformMoved();
        foreach (var c in t.children) MarkDirty(c);
    }

    // ---- renderers that follow the pose ----

    /// <summary>The enabled renderers on this transform, told when its world pose stops being
    /// current, so the render world follows only what moved.</summary>
    private MeshRenderer? renderers;

    internal void AddMoveListener(MeshRenderer renderer)
    {
        // The link lives in the renderer, so it can be in one list at a time; adding it twice in a
        // row would make it point to itself and the walk would not end.
        renderer.nextOnTransform = renderers;
        renderers = renderer;
    }

    internal void RemoveMoveListener(MeshRenderer renderer)
    {
        // Call this on the transform the renderer was added to, since its link is cleared even
        // when it is not found here.
        if (renderers == renderer) renderers = renderer.nextOnTransform;
        else
            for (var r = renderers; r != null; r = r.nextOnTransform)
                if (r.nextOnTransform == renderer) { r.nextOnTransform = renderer.nextOnTransform; break; }
        renderer.nextOnTransform = null;
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation:
        // with scale 2 and position x = 1, a local x of 1 becomes 3.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Rotation is composed separately because a matrix that includes scale does not yield
            // it directly.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}

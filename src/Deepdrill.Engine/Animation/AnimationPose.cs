using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>The local property of a transform that a clip animates.</summary>
public enum PoseChannel { LocalPosition, LocalRotation, LocalScale }

/// <summary>
/// The transforms one animator drives: each (path, property) a clip has written is bound once to the
/// transform found at that path below the animator's object, together with the value the property had
/// then (its rest value). Positions and scales are stored as (x, y, z, 0), rotations as (x, y, z, w).
/// </summary>
internal sealed class PoseBindings
{
    internal struct Binding
    {
        public Transform? Target;
        public PoseChannel Channel;
    }

    private readonly Transform root;
    private readonly Dictionary<(string Path, PoseChannel Channel), int> indexByKey = new();
    private readonly HashSet<string> missingPaths = new();
    internal Binding[] Items = new Binding[8];
    internal Vector4[] Rest = new Vector4[8];

    public int Count { get; private set; }

    public PoseBindings(Transform root) => this.root = root;

    public int IndexOf(string path, PoseChannel channel)
    {
        if (indexByKey.TryGetValue((path, channel), out int index)) return index;
        var target = path.Length == 0 ? root : root.Find(path);
        if (target == null && missingPaths.Add(path))
            Log.Warning($"Animator on '{root.Name}': no child '{path}' to animate", root);
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Count * 2);
            Array.Resize(ref Rest, Count * 2);
        }
        index = Count++;
        Items[index] = new Binding { Target = target, Channel = channel };
        Rest[index] = target == null ? Identity(channel) : Read(target, channel);
        indexByKey[(path, channel)] = index;
        return index;
    }

    private static Vector4 Identity(PoseChannel channel) => channel switch
    {
        PoseChannel.LocalRotation => new Vector4(0, 0, 0, 1),
        PoseChannel.LocalScale => new Vector4(1, 1, 1, 0),
        _ => Vector4.Zero,
    };

    private static Vector4 Read(Transform t, PoseChannel channel) => channel switch
    {
        PoseChannel.LocalPosition => new Vector4(t.LocalPosition, 0),
        PoseChannel.LocalRotation => ToVector(t.LocalRotation),
        _ => new Vector4(t.LocalScale, 0),
    };

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Writes pose values into the bound transforms.</summary>
    public void Apply(Vector4[] values)
    {
        for (int i = 0; i < Count; i++)
        {
            var b = Items[i];
            if (b.Target == null || !b.Target.IsAlive) continue;
            var v = values[i];
            switch (b.Channel)
            {
                case PoseChannel.LocalPosition: b.Target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case PoseChannel.LocalRotation: b.Target.LocalRotation = ToQuaternion(v); break;
                case PoseChannel.LocalScale: b.Target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }
}

/// <summary>
/// What a clip writes into: one value per animated property, addressed by the transform's path below
/// the animated object ("" for the object itself). A pose starts from the rest values, so a clip only
/// writes what it moves.
/// </summary>
public sealed class AnimationPose
{
    private readonly PoseBindings bindings;
    internal Vector4[] Values = new Vector4[8];
    private int filled;

    internal AnimationPose(PoseBindings bindings) => this.bindings = bindings;

    public void SetLocalPosition(string path, Vector3 value) => Write(path, PoseChannel.LocalPosition, new Vector4(value, 0));
    public void SetLocalRotation(string path, Quaternion value) => Write(path, PoseChannel.LocalRotation, PoseBindings.ToVector(Quaternion.Normalize(value)));
    public void SetLocalEulerAngles(string path, Vector3 degrees) => SetLocalRotation(path, Rotation.Euler(degrees));
    public void SetLocalScale(string path, Vector3 value) => Write(path, PoseChannel.LocalScale, new Vector4(value, 0));

    /// <summary>The value the property had before the animator first moved it, for motion relative to it.</summary>
    public Vector3 RestLocalPosition(string path) => Xyz(bindings.Rest[bindings.IndexOf(path, PoseChannel.LocalPosition)]);
    public Quaternion RestLocalRotation(string path) => PoseBindings.ToQuaternion(bindings.Rest[bindings.IndexOf(path, PoseChannel.LocalRotation)]);
    public Vector3 RestLocalScale(string path) => Xyz(bindings.Rest[bindings.IndexOf(path, PoseChannel.LocalScale)]);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private void Write(string path, PoseChannel channel, Vector4 value)
    {
        int i = bindings.IndexOf(path, channel);
        EnsureSize();
        Values[i] = value;
    }

    /// <summary>Grows to the bindings made so far; new slots start at rest.</summary>
    internal void EnsureSize()
    {
        int n = bindings.Count;
        if (filled == n) return;
        if (Values.Length < n) Array.Resize(ref Values, Math.Max(n, Values.Length * 2));
        Array.Copy(bindings.Rest, filled, Values, filled, n - filled);
        filled = n;
    }

    /// <summary>Back to the rest values of every binding.</summary>
    internal void ResetToRest()
    {
        EnsureSize();
        Array.Copy(bindings.Rest, Values, bindings.Count);
    }

    internal void CopyFrom(AnimationPose other)
    {
        EnsureSize();
        other.EnsureSize();
        Array.Copy(other.Values, Values, bindings.Count);
    }

    /// <summary>This pose becomes the blend from <paramref name="from"/> (weight 0) to <paramref name="to"/> (weight 1).</summary>
    internal void Blend(AnimationPose from, AnimationPose to, float weight)
    {
        EnsureSize();
        from.EnsureSize();
        to.EnsureSize();
        var items = bindings.Items;
        for (int i = 0; i < bindings.Count; i++)
        {
            var a = from.Values[i];
            var b = to.Values[i];
            Values[i] = items[i].Channel == PoseChannel.LocalRotation
                ? PoseBindings.ToVector(Quaternion.Slerp(PoseBindings.ToQuaternion(a), PoseBindings.ToQuaternion(b), weight))
                : Vector4.Lerp(a, b, weight);
        }
    }

    /// <summary>The current value of one property, mostly for tests and debugging.</summary>
    public Vector4 Get(string path, PoseChannel channel)
    {
        int i = bindings.IndexOf(path, channel);
        EnsureSize();
        return Values[i];
    }
}

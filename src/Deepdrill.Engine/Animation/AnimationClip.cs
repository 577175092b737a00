using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>A named moment of a clip, at a normalized time in 0..1 of one pass.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);

/// <summary>
/// Motion over transforms: given a normalized time of one pass (0 at the start, 1 at the end), a clip
/// writes local positions, rotations and scales of the animated object and its children into a
/// <see cref="AnimationPose"/>. What it does not write stays at the pose the transform had when the
/// animator first touched it. Clips are shared, immutable once authored, and hold no per-object state.
/// </summary>
public abstract class AnimationClip
{
    private AnimationEvent[] events = Array.Empty<AnimationEvent>();

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }
    /// <summary>A looping clip starts over after each pass; one that does not loop holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The clip's events, ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    protected AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Adds an event at a normalized time (clamped to 0..1). Events at the same time keep the order they were added in.</summary>
    public AnimationClip AddEvent(float normalizedTime, string name)
    {
        var e = new AnimationEvent(Mathf.Clamp01(normalizedTime), name);
        int i = events.Length;
        while (i > 0 && events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        var grown = new AnimationEvent[events.Length + 1];
        Array.Copy(events, 0, grown, 0, i);
        grown[i] = e;
        Array.Copy(events, i, grown, i + 1, events.Length - i);
        events = grown;
        return this;
    }

    /// <summary>Writes the pose at <paramref name="normalizedTime"/>, always within 0..1.</summary>
    public abstract void Sample(float normalizedTime, AnimationPose pose);

    public override string ToString() => Name;
}

/// <summary>A clip computed by a function of normalized time: the quickest way to write swings and bobs.</summary>
public sealed class ProceduralClip : AnimationClip
{
    private readonly Action<float, AnimationPose> sample;

    public ProceduralClip(string name, float length, bool loop, Action<float, AnimationPose> sample) : base(name, length, loop)
        => this.sample = sample ?? throw new ArgumentNullException(nameof(sample));

    public override void Sample(float normalizedTime, AnimationPose pose) => sample(normalizedTime, pose);
}

/// <summary>How a keyframed value moves from one key to the next.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases out of the key and into the next one.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>
/// One key of a channel: a normalized time, a value (a position, Euler angles in degrees or a scale) and
/// how the segment that starts at this key is interpolated.
/// </summary>
public readonly record struct PoseKey(float Time, Vector3 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>
/// A clip of keyframed channels, each setting the local position, rotation or scale of one transform
/// named by its path below the animated object ("" is the object itself, "Body/Arm" a grandchild).
/// Rotation keys are Euler angles in degrees and are interpolated as angles, so a key at 0 and one at
/// 360 make a full turn.
/// </summary>
public sealed class KeyframeClip : AnimationClip
{
    private readonly List<Channel> channels = new();

    private sealed class Channel(string path, PoseChannel property, PoseKey[] keys)
    {
        public readonly string Path = path;
        public readonly PoseChannel Property = property;
        public readonly PoseKey[] Keys = keys;
    }

    public KeyframeClip(string name, float length, bool loop = true) : base(name, length, loop) { }

    public int ChannelCount => channels.Count;

    public KeyframeClip Position(string path, params PoseKey[] keys) => Add(path, PoseChannel.LocalPosition, keys);
    public KeyframeClip Rotation(string path, params PoseKey[] keys) => Add(path, PoseChannel.LocalRotation, keys);
    public KeyframeClip Scale(string path, params PoseKey[] keys) => Add(path, PoseChannel.LocalScale, keys);

    private KeyframeClip Add(string path, PoseChannel property, PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"clip '{Name}': a channel of '{path}' needs at least one key", nameof(keys));
        var sorted = (PoseKey[])keys.Clone();
        // A stable sort: keys authored at the same time keep their order (a jump).
        var order = sorted.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        channels.Add(new Channel(path, property, order));
        return this;
    }

    /// <summary>The value of a key list at normalized time t.</summary>
    internal static Vector3 Evaluate(PoseKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 0; i < keys.Length - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t >= b.Time) continue;
            float span = b.Time - a.Time;
            float u = span <= 0f ? 1f : (t - a.Time) / span;
            u = a.Interpolation switch
            {
                KeyInterpolation.Step => 0f,
                KeyInterpolation.Smooth => u * u * (3f - 2f * u),
                _ => u,
            };
            return Vector3.Lerp(a.Value, b.Value, u);
        }
        return keys[^1].Value;
    }

    public override void Sample(float normalizedTime, AnimationPose pose)
    {
        foreach (var c in channels)
        {
            var v = Evaluate(c.Keys, normalizedTime);
            switch (c.Property)
            {
                case PoseChannel.LocalPosition: pose.SetLocalPosition(c.Path, v); break;
                case PoseChannel.LocalRotation: pose.SetLocalEulerAngles(c.Path, v); break;
                case PoseChannel.LocalScale: pose.SetLocalScale(c.Path, v); break;
            }
        }
    }
}

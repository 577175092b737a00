namespace Deepdrill.Engine;

/// <summary>
/// A set of the 32 object layers, one bit per layer (<see cref="GameObject.Layer"/>). Converts to and
/// from the plain int that queries take. Layer names are a process-wide table: the built-in names
/// are fixed, the game names its own layers once at start-up with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    // Built-in layers.
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] names = BuiltInNames();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The mask of one layer index.</summary>
    public static LayerMask FromLayer(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask of the named layers; names no layer carries add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++)
            if (names[i].Length > 0 && names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? names[layer] : "";

    /// <summary>Names a layer; the built-in names cannot be changed.</summary>
    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        if (IsBuiltIn(layer)) throw new InvalidOperationException($"Layer {layer} is built in as \"{names[layer]}\"");
        names[layer] = name;
    }

    /// <summary>Forgets the names the game gave; the built-in ones stay.</summary>
    public static void ResetLayerNames()
    {
        var fresh = BuiltInNames();
        Array.Copy(fresh, names, LayerCount);
    }

    private static bool IsBuiltIn(int layer) => layer is Default or TransparentFX or IgnoreRaycast or Water or UI;

    private static string[] BuiltInNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        return n;
    }

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}

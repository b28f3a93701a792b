namespace PadHop.Engine;

/// <summary>
/// The names of the 32 object layers (<see cref="GameObject.layer"/>). Layers 0 "Default",
/// 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in; the game names its own layers
/// ("Ball", "Ground" …) with <see cref="Define"/> at start-up. Names are shared by every runtime in
/// the process, like project settings; which layers collide is per runtime (<see cref="Physics2D.IgnoreLayerCollision"/>).
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0, IgnoreRaycast = 2, Water = 4, UI = 5;
    private static readonly string[] Names = new string[Count];
    private static readonly object Gate = new();

    static PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) Names[i] = "";
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Names layer <paramref name="index"/> (6..31 are free for the game). Defining the same name
    /// again at the same index is harmless; a name already used by another layer is refused.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "layers are 0..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != index)
                throw new InvalidOperationException($"Layer name '{name}' is already layer {existing}");
            Names[index] = name;
        }
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";
}

/// <summary>A set of layers as a bit mask (bit i = layer i), as the physics queries take it.
/// Converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bit mask.</summary>
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = PhysicsLayers.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int NameToLayer(string layerName) => PhysicsLayers.NameToLayer(layerName);
    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => "0x" + value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}

namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), and the table of the 32 layer names.
/// "Plain" is layer 0, where objects start, and "Ground" layer 8, the floor; the rest are named with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] names = DefaultNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>The layer objects start on, and the floor's layer.</summary>
    public const int PlainLayer = 0, GroundLayer = 8;

    static string[] DefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[PlainLayer] = "Plain";
        n[GroundLayer] = "Ground";
        return n;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"LayerMask.GetMask: no layer is named '{n}'"); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer (the project's layer table).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32) { Log.Error($"Layer {layer} is out of range 0..31"); return; }
        names[layer] = name ?? "";
    }

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

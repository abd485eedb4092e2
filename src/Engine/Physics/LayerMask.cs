namespace Engine;

/// <summary>
/// A set of layers (bit i for layer i) and the project's layer names. Names are project settings,
/// shared by every runtime; the first layers carry the usual built-in names.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] Names = CreateDefaultNames();
    private static readonly object Gate = new();

    public LayerMask(int mask) { value = mask; }

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int mask) => new(mask);

    /// <summary>Index of the layer called <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (Gate)
        {
            for (var i = 0; i < Names.Length; i++)
                if (Names[i] == layerName) return i;
        }
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none (or is out of range).</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (Gate) return Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names layer <paramref name="layer"/> (null or "" clears it). A name can belong to one layer only.</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        lock (Gate)
        {
            if (!string.IsNullOrEmpty(layerName))
                for (var i = 0; i < Names.Length; i++)
                    if (i != layer && Names[i] == layerName)
                        throw new ArgumentException($"layer name \"{layerName}\" already belongs to layer {i}", nameof(layerName));
            Names[layer] = layerName ?? "";
        }
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask({value})";
}

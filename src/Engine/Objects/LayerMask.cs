namespace Engine;

/// <summary>
/// Layer names and layer masks: a mask has bit i for layer i. Layer 0 is "Default"; the game names the
/// other layers it uses once at start-up with <see cref="SetLayerName"/>. Names are shared by every
/// runtime of the process, like project settings, and compared exactly (case matters).
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private static readonly string[] Names = DefaultNames();

    /// <summary>The mask bits.</summary>
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask has the bit of <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The index of the layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < LayerCount; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none (or is not a layer).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>The mask of the named layers. A name no layer has is an error: a silently empty mask hides a typo.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"no layer is named '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names <paramref name="layer"/>; null or "" takes its name away. A name belongs to one layer only.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        name ??= "";
        if (name.Length > 0)
        {
            var owner = NameToLayer(name);
            if (owner >= 0 && owner != layer) throw new InvalidOperationException($"layer {owner} is already named '{name}'");
        }
        Names[layer] = name;
    }

    /// <summary>Back to only layer 0 named.</summary>
    internal static void ResetNames() => DefaultNames().CopyTo(Names, 0);

    private static string[] DefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = DefaultLayerName;
        return names;
    }

    public override readonly string ToString() => $"LayerMask 0x{value:X8}";
}

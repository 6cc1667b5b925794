namespace Brickwild.Platform.Physics;

/// <summary>The 32 named physics layers, shared by the whole process like a project setting.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    static readonly string[] s_names = new string[Count];

    static Layers() => Reset();

    /// <summary>Back to the built-in names only (tests start from here).</summary>
    public static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[Default] = "Default";
        s_names[IgnoreRaycast] = "Ignore Raycast";
    }

    public static void SetName(int layer, string? name)
    {
        if ((uint)layer >= Count)
        {
            Log.Warning($"Layers.SetName: layer {layer} is outside 0 to 31; ignored");
            return;
        }
        s_names[layer] = name ?? "";
    }

    /// <summary>The layer carrying the name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";
}

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = Layers.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}

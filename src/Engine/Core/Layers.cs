namespace Gridiron.Engine;

/// <summary>Named layers 0..31. "Default" is 0; the game names its own at start.</summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[2] = "Ignore Raycast";
        Names[5] = "UI";
    }

    public const int Default = 0;
    public const int AllMask = ~0;

    public static void Name(int layer, string name) => Names[layer] = name;

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>An integer key of the saved progress with its default.</summary>
public readonly record struct IntKey(string Key, int Default)
{
    public int Get() => Prefs.GetInt(Key, Default);
    public void Set(int value) => Prefs.SetInt(Key, value);
}

/// <summary>A float key of the saved progress with its default.</summary>
public readonly record struct FloatKey(string Key, float Default)
{
    public float Get() => Prefs.GetFloat(Key, Default);
    public void Set(float value) => Prefs.SetFloat(Key, value);
}

/// <summary>Every key of the saved progress, its type and default. Values are read at the moment of use, never cached.</summary>
public static class SaveKeys
{
    public static readonly IntKey Level = new("cl", 0);
    public static readonly IntKey Coins = new("coin", 0);
    /// <summary>Haptics switch: 1 = on. In the main scene it starts off on Android and on elsewhere.</summary>
    public static IntKey Haptic => new("Haptic", Platform.IsAndroid ? 0 : 1);
    /// <summary>The same switch as the shop reads it: on until switched off.</summary>
    public static readonly IntKey HapticShop = new("Haptic", 1);
    public static readonly IntKey Sound = new("Sound", AB.SoundOn ? 1 : 0);
    public static readonly IntKey Value = new("Value", 1);
    public static readonly IntKey ShopPage = new("shop", 0);
    public static readonly IntKey SelectedSkin = new("selectedSkin", 0);
    public static readonly IntKey SelectedItem = new("selectedItem", 0);
    public static readonly FloatKey UnlockedItems = new("unlockedItems", 0f);
    public static readonly IntKey Power = new("pwr", 0);

    public static IntKey UnlockedSkin(int index) => new("unlockedSkin" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), index == 0 ? 1 : 0);
    public static IntKey UnlockedItem(int index) => new("unlockedItem" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>The settings toggle rule: 0 when the stored value is 1, else 1.</summary>
    public static int Toggle(IntKey key)
    {
        int next = key.Get() == 1 ? 0 : 1;
        key.Set(next);
        return next;
    }
}

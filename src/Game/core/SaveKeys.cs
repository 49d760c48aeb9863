using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>An integer key of the saved progress with its default and the range it is read and written in.</summary>
public readonly record struct IntKey(string Key, int Default, int Min = int.MinValue, int Max = int.MaxValue)
{
    public int Get() => Clamp(Prefs.GetInt(Key, Default));
    public void Set(int value) => Prefs.SetInt(Key, Clamp(value));
    public int Clamp(int value) => Math.Clamp(value, Min, Max);
}

/// <summary>A float key of the saved progress with its default and the range it is read and written in.</summary>
public readonly record struct FloatKey(string Key, float Default, float Min = float.MinValue, float Max = float.MaxValue)
{
    public float Get() => Math.Clamp(Prefs.GetFloat(Key, Default), Min, Max);
    public void Set(float value) => Prefs.SetFloat(Key, Math.Clamp(value, Min, Max));
}

/// <summary>Every key of the saved progress, its type and default. Values are read at the moment of use, never cached.</summary>
public static class SaveKeys
{
    /// <summary>
    /// Where level and coins stop: nine digits fit every label, and the headroom below
    /// int.MaxValue lets a won level's +1 or its award be added without wrapping.
    /// </summary>
    public const int MaxCount = 999_999_999;

    public static readonly IntKey Level = new("cl", 0, 0, MaxCount);
    public static readonly IntKey Coins = new("coin", 0, 0, MaxCount);
    /// <summary>Haptics switch: 1 = on. In the main scene it starts off on Android and on elsewhere.</summary>
    public static IntKey Haptic => new("Haptic", Platform.IsAndroid ? 0 : 1);
    /// <summary>The same switch as the shop reads it: on until switched off.</summary>
    public static readonly IntKey HapticShop = new("Haptic", 1);
    public static readonly IntKey Sound = new("Sound", AB.SoundOn ? 1 : 0);
    public static readonly IntKey Value = new("Value", 1);
    public static readonly IntKey ShopPage = new("shop", 0);
    public static readonly IntKey SelectedSkin = new("selectedSkin", 0);
    public static readonly IntKey SelectedItem = new("selectedItem", 0);
    public static readonly FloatKey UnlockedItems = new("unlockedItems", 0f, 0f, BallArt.ItemCount);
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

/*
 * Pins the saved key names and their defaults, which decide how an existing save is read, and the
 * toggle rule for settings. The test class is created anew for each test, so its constructor gives
 * every case an empty in-memory store, and Dispose leaves an empty one behind for whatever runs
 * next.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class CoreSaveKeysTests : IDisposable
{
    public CoreSaveKeysTests() => Prefs.Store = new MemoryPrefsStore();
    public void Dispose() => Prefs.Store = new MemoryPrefsStore();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        // Haptic and HapticShop share one stored name, so a write through either is seen by both.
        // Skin 0 starts unlocked; the other skins and the item listed start locked.
        var ints = new (IntKey key, string name, int value)[]
        {
            (SaveKeys.Level, "cl", 0), (SaveKeys.Coins, "coin", 0), (SaveKeys.Haptic, "Haptic", 1),
            (SaveKeys.HapticShop, "Haptic", 1), (SaveKeys.Sound, "Sound", 0), (SaveKeys.Value, "Value", 1),
            (SaveKeys.ShopPage, "shop", 0), (SaveKeys.SelectedSkin, "selectedSkin", 0), (SaveKeys.SelectedItem, "selectedItem", 0),
            (SaveKeys.Power, "pwr", 0), (SaveKeys.UnlockedSkin(0), "unlockedSkin0", 1), (SaveKeys.UnlockedSkin(3), "unlockedSkin3", 0),
            (SaveKeys.UnlockedSkin(10), "unlockedSkin10", 0), (SaveKeys.UnlockedItem(2), "unlockedItem2", 0),
        };
        foreach (var (key, name, value) in ints)
        {
            Assert.Equal(name, key.Key);
            Assert.Equal(value, key.Get());
        }
        Assert.Equal("unlockedItems", SaveKeys.UnlockedItems.Key);
        Assert.Equal(0f, SaveKeys.UnlockedItems.Get());
        // A float key: an integer written under it is not its value.
        Prefs.SetInt("unlockedItems", 3);
        Assert.Equal(0f, SaveKeys.UnlockedItems.Get());
    }

    [Theory]
    [InlineData(null, 0)] // never written: the default (1 for haptics here) flips to 0
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void The_settings_toggle_turns_1_off_and_anything_else_on(int? stored, int expected)
    {
        // Null skips the write, so the toggle starts from the key's default.
        if (stored is { } s) Prefs.SetInt("Haptic", s);
        Assert.Equal(expected, SaveKeys.Toggle(SaveKeys.Haptic));
        Assert.Equal(expected, Prefs.GetInt("Haptic", -1));
    }
}

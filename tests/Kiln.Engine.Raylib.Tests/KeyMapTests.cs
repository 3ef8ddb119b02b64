/*
 * Checks both directions of KeyMap, engine key to raylib key and back, over the whole KeyCode
 * enum, then pins chosen pairs and the fallback for keys without a counterpart.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Raylib_cs;

namespace Kiln.Engine.Raylib.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_maps_to_its_own_native_key_and_back()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        var natives = keys.Select(KeyMap.ToNative).ToArray();

        // A key missing from the map would show up as Null, and two keys sharing a native one
        // would shorten the distinct list. The last check compares element by element, so each key
        // must return to itself.
        Assert.DoesNotContain(KeyboardKey.Null, natives);
        Assert.Equal(natives.Length, natives.Distinct().Count());
        Assert.Equal(keys, natives.Select(KeyMap.FromNative));
    }

    /// <summary>
    /// The cast 9999 is no defined key and must fall back to Null just as None does.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.RightAlt, KeyboardKey.RightAlt)]
    [InlineData(KeyCode.None, KeyboardKey.Null)]
    [InlineData((KeyCode)9999, KeyboardKey.Null)]
    public void Keys_map_to_the_native_key_of_the_same_meaning(KeyCode key, KeyboardKey native)
    {
        Assert.Equal(native, KeyMap.ToNative(key));
    }

    [Fact]
    public void Native_keys_the_engine_does_not_know_map_to_None()
    {
        Assert.Equal(KeyCode.None, KeyMap.FromNative(KeyboardKey.Kp5));
    }
}

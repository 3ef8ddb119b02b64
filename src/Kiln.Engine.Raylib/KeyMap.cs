using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Raylib_cs;

namespace Kiln.Engine.Raylib;

/// <summary>Translation between the engine's key codes and the native library's.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] ToNativeTable = BuildToNative();
    private static readonly Dictionary<KeyboardKey, KeyCode> FromNativeTable = BuildFromNative();

    /// <summary>Every engine key that has a native counterpart (all but <see cref="KeyCode.None"/>).</summary>
    public static IReadOnlyList<KeyCode> MappedKeys { get; } =
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    /// <summary>The native key, or <see cref="KeyboardKey.Null"/> for <see cref="KeyCode.None"/> and values outside the enum.</summary>
    public static KeyboardKey ToNative(KeyCode key) =>
        (uint)key < (uint)ToNativeTable.Length ? ToNativeTable[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key, or <see cref="KeyCode.None"/> for native keys the engine does not know.</summary>
    public static KeyCode FromNative(KeyboardKey key) =>
        FromNativeTable.TryGetValue(key, out var code) ? code : KeyCode.None;

    private static KeyboardKey[] BuildToNative()
    {
        var table = new KeyboardKey[Enum.GetValues<KeyCode>().Max(k => (int)k) + 1];
        void Map(KeyCode k, KeyboardKey n) => table[(int)k] = n;

        Map(KeyCode.Backspace, KeyboardKey.Backspace);
        Map(KeyCode.Tab, KeyboardKey.Tab);
        Map(KeyCode.Enter, KeyboardKey.Enter);
        Map(KeyCode.Escape, KeyboardKey.Escape);
        Map(KeyCode.Space, KeyboardKey.Space);
        Map(KeyCode.Delete, KeyboardKey.Delete);
        Map(KeyCode.Insert, KeyboardKey.Insert);
        Map(KeyCode.Left, KeyboardKey.Left);
        Map(KeyCode.Right, KeyboardKey.Right);
        Map(KeyCode.Up, KeyboardKey.Up);
        Map(KeyCode.Down, KeyboardKey.Down);
        Map(KeyCode.Home, KeyboardKey.Home);
        Map(KeyCode.End, KeyboardKey.End);
        Map(KeyCode.PageUp, KeyboardKey.PageUp);
        Map(KeyCode.PageDown, KeyboardKey.PageDown);
        Map(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Map(KeyCode.RightShift, KeyboardKey.RightShift);
        Map(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Map(KeyCode.RightControl, KeyboardKey.RightControl);
        Map(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Map(KeyCode.RightAlt, KeyboardKey.RightAlt);

        // Letters, digits and function keys are contiguous runs in both enums.
        for (int i = 0; i < 26; i++) Map(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) Map(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) Map(KeyCode.F1 + i, KeyboardKey.F1 + i);
        return table;
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildFromNative()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>();
        for (int i = 0; i < ToNativeTable.Length; i++)
            if (ToNativeTable[i] != KeyboardKey.Null) map[ToNativeTable[i]] = (KeyCode)i;
        return map;
    }
}

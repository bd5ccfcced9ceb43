/*
 * Pairs engine keys with MonoGame keys in a table built once, when the class is first used.
 * HostInput walks it every frame to set the engine's key states, so a key without an entry here
 * gets no state from that poll.
 */
using MgKeys = Microsoft.Xna.Framework.Input.Keys;

namespace FlockDash.Desktop.Devices;

/// <summary>MonoGame keys to the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key with the MonoGame key that drives it.</summary>
    public static readonly (Key Key, MgKeys Mg)[] Pairs = Build();

    private static (Key, MgKeys)[] Build()
    {
        var list = new List<(Key, MgKeys)>();
        // The offset works because both enums number the letters in a row: Key.C is A + 2 on
        // either side. The digit and function key loops rely on the same.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, MgKeys.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, MgKeys.D0 + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, MgKeys.F1 + (k - Key.F1)));
        list.Add((Key.Space, MgKeys.Space));
        list.Add((Key.Enter, MgKeys.Enter));
        list.Add((Key.Escape, MgKeys.Escape));
        list.Add((Key.Backspace, MgKeys.Back));
        list.Add((Key.Tab, MgKeys.Tab));
        list.Add((Key.Delete, MgKeys.Delete));
        list.Add((Key.Left, MgKeys.Left));
        list.Add((Key.Right, MgKeys.Right));
        list.Add((Key.Up, MgKeys.Up));
        list.Add((Key.Down, MgKeys.Down));
        list.Add((Key.LeftShift, MgKeys.LeftShift));
        list.Add((Key.RightShift, MgKeys.RightShift));
        list.Add((Key.LeftControl, MgKeys.LeftControl));
        list.Add((Key.RightControl, MgKeys.RightControl));
        list.Add((Key.LeftAlt, MgKeys.LeftAlt));
        list.Add((Key.RightAlt, MgKeys.RightAlt));
        // The Oem names follow the US layout, so other layouts may print something else on these
        // keys.
        list.Add((Key.BackQuote, MgKeys.OemTilde));
        list.Add((Key.Minus, MgKeys.OemMinus));
        // The main keyboard's plus key; the number pad's has its own code and is not mapped.
        list.Add((Key.Plus, MgKeys.OemPlus));
        list.Add((Key.Home, MgKeys.Home));
        list.Add((Key.End, MgKeys.End));
        list.Add((Key.PageUp, MgKeys.PageUp));
        list.Add((Key.PageDown, MgKeys.PageDown));
        list.Add((Key.Menu, MgKeys.Apps));
        list.Add((Key.Slash, MgKeys.OemQuestion));
        list.Add((Key.LeftBracket, MgKeys.OemOpenBrackets));
        list.Add((Key.RightBracket, MgKeys.OemCloseBrackets));
        return list.ToArray();
    }
}

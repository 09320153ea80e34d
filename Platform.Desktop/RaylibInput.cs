using System.Text;
using Platform.Input;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Copies what raylib polled for this frame into <see cref="InputState"/>, under the key names the
/// game reads.</summary>
internal static class RaylibInput
{
    // A name can stand for several keys (the keypad's Enter and digits count as the main ones); it is held
    // while any of them is.
    static readonly (string Name, KeyboardKey[] Keys)[] keyNames = BuildKeyNames();
    static readonly Dictionary<KeyboardKey, string> nameOfKey = keyNames.SelectMany(n => n.Keys, (n, k) => (k, n.Name)).ToDictionary();

    static (string, KeyboardKey[])[] BuildKeyNames()
    {
        var names = new List<(string, KeyboardKey[])>
        {
            ("Enter", [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            ("Backspace", [KeyboardKey.Backspace]),
            ("Delete", [KeyboardKey.Delete]),
            ("Left", [KeyboardKey.Left]),
            ("Right", [KeyboardKey.Right]),
            ("Up", [KeyboardKey.Up]),
            ("Down", [KeyboardKey.Down]),
            ("Home", [KeyboardKey.Home]),
            ("End", [KeyboardKey.End]),
            ("Escape", [KeyboardKey.Escape]),
            ("Tab", [KeyboardKey.Tab]),
            ("F12", [KeyboardKey.F12]),
            ("Control", [KeyboardKey.LeftControl, KeyboardKey.RightControl]),
            ("Shift", [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
        };
        for (var c = 'A'; c <= 'Z'; c++) names.Add((c.ToString(), [KeyboardKey.A + (c - 'A')]));
        for (var d = 0; d <= 9; d++) names.Add((d.ToString(System.Globalization.CultureInfo.InvariantCulture), [KeyboardKey.Zero + d, KeyboardKey.Kp0 + d]));
        return [.. names];
    }

    public static void Feed()
    {
        InputState.BeginFrame();
        InputState.SetPointer(Raylib.GetMousePosition());
        InputState.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputState.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputState.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        InputState.AddScroll(Raylib.GetMouseWheelMove());
        // A key tapped within one frame is already up again when the frame reads the keyboard; raylib
        // queues every press, so each one (two taps of one key, too) goes down in this frame. The
        // keyboard's own repeat of a held key comes as a repeat flag, at most one a frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (nameOfKey.TryGetValue((KeyboardKey)k, out var tapped)) InputState.PressKey(tapped);
        foreach (var (name, keys) in keyNames)
        {
            var held = false;
            foreach (var k in keys)
            {
                held |= Raylib.IsKeyDown(k);
                if (Raylib.IsKeyPressedRepeat(k)) InputState.PressKey(name, repeat: true);
            }
            InputState.SetKey(name, held);
        }
        // Typed characters come as UTF-32 code points, in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) InputState.Type(char.ConvertFromUtf32(c));
    }
}

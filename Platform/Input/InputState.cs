using System.Numerics;

namespace Platform.Input;

/// <summary>
/// What the player does this frame: the pointer (the mouse stands for the first touch), keys and typed text.
/// The window backend (or a test) feeds it before each frame; game code and the event system read it.
/// Positions are screen pixels, top-left origin, y down.
/// </summary>
public static class InputState
{
    static readonly HashSet<string> keysHeld = [];
    static readonly HashSet<string> keysDown = [];
    static readonly HashSet<string> keysUp = [];
    static readonly List<string> keyPresses = [];
    static readonly bool[] held = new bool[3];
    static readonly bool[] down = new bool[3];
    static readonly bool[] up = new bool[3];
    static readonly System.Text.StringBuilder typed = new();
    static Vector2 lastPosition;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static float ScrollDelta { get; private set; }

    /// <summary>Text typed this frame (characters, in order).</summary>
    public static string TypedText => typed.ToString();

    public static bool IsHeld(PointerButton b = PointerButton.Left) => held[(int)b];
    public static bool WentDown(PointerButton b = PointerButton.Left) => down[(int)b];
    public static bool WentUp(PointerButton b = PointerButton.Left) => up[(int)b];

    /// <summary>Touches: the mouse counts as one touch while its left button is held.</summary>
    public static int TouchCount => held[0] || up[0] ? 1 : 0;

    /// <summary>Keys by name: "Enter", "Backspace", "Delete", "Left", "Right", "Home", "End", "Escape", "Tab",
    /// "F12", "Control", "Shift", letters "A".."Z", digits "0".."9".</summary>
    public static bool IsKeyHeld(string key) => keysHeld.Contains(key);
    public static bool KeyWentDown(string key) => keysDown.Contains(key);
    public static bool KeyWentUp(string key) => keysUp.Contains(key);

    /// <summary>Every key press of this frame in order, a key pressed twice (or repeated while held) as
    /// often as it was: an editor that takes each press loses none of a fast series.</summary>
    public static IReadOnlyList<string> KeyPresses => keyPresses;

    /// <summary>Starts a new frame of input: one-frame events are cleared.</summary>
    public static void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysUp.Clear();
        keyPresses.Clear();
        typed.Clear();
        ScrollDelta = 0;
        PointerDelta = PointerPosition - lastPosition;
        lastPosition = PointerPosition;
    }

    public static void SetPointer(Vector2 position) => PointerPosition = position;

    public static void SetButton(PointerButton b, bool isDown)
    {
        var i = (int)b;
        if (isDown && !held[i]) down[i] = true;
        if (!isDown && held[i]) up[i] = true;
        held[i] = isDown;
    }

    public static void AddScroll(float delta) => ScrollDelta += delta;

    public static void SetKey(string key, bool isDown)
    {
        if (isDown && keysHeld.Add(key))
        {
            keysDown.Add(key);
            keyPresses.Add(key);
        }
        if (!isDown && keysHeld.Remove(key)) keysUp.Add(key);
    }

    /// <summary>One more press of a key this frame: a quick tap (the key counts as held until
    /// <see cref="SetKey"/> says otherwise), or the keyboard's repeat while it is held, which only joins
    /// <see cref="KeyPresses"/>.</summary>
    public static void PressKey(string key, bool repeat = false)
    {
        if (!repeat)
        {
            keysHeld.Add(key);
            keysDown.Add(key);
        }
        keyPresses.Add(key);
    }

    public static void Type(string text) => typed.Append(text);

    /// <summary>Forgets everything (between tests).</summary>
    public static void Reset()
    {
        Array.Clear(held);
        keysHeld.Clear();
        BeginFrame();
        PointerPosition = lastPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }
}

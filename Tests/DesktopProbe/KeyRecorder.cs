using System.Text;
using Platform.Engine;
using Platform.Input;

namespace DesktopProbe;

/// <summary>Writes down what the keyboard gave the game: the text typed and every press of a few named keys,
/// in order.</summary>
public sealed class KeyRecorder : Behaviour
{
    static readonly string[] watched = ["H", "1", "Backspace", "Enter"];

    readonly StringBuilder typed = new();
    readonly List<string> keys = [];

    public string Typed => typed.ToString();
    public IReadOnlyList<string> Keys => keys;

    protected override void OnUpdate()
    {
        typed.Append(InputState.TypedText);
        foreach (var key in InputState.KeyPresses)
            if (watched.Contains(key)) keys.Add(key);
    }
}

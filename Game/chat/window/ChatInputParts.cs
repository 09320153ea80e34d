using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.window;

/// <summary>A sender's input row: the text field and the item, emoji and send buttons.</summary>
public sealed record ChatInputParts(InputField Field, Button Item, Button Emoji, Button Send);

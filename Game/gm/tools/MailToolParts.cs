using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.tools;

/// <summary>The compensation mail's controls: the batch's server, its campaign name, the list file, the send button and the report.</summary>
public sealed record MailToolParts(InputField Server, InputField Campaign, InputField File, Button Send, Text Report);

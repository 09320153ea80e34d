using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.login;

/// <summary>The sign-in box of the GM scene: the game master's own e-mail and password, the button and the line that says how it went.</summary>
public sealed record GmLoginParts(SceneObject Box, InputField Email, InputField Password, Button SignIn, Text Message);

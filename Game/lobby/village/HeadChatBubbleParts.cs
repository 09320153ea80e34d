using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.lobby.village;

/// <summary>What a chat bubble holds, the template and each copy its own: the text bubble and its text, and
/// the bubble of another kind.</summary>
public sealed record HeadChatBubbleParts(SceneObject TextBubble, Text Text, SceneObject Other);

using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.mail;

/// <summary>One mail's card in the list: its button over a tintable backing, the title, the read and unread marks and the selection rim.</summary>
public sealed record MailCardParts(SceneObject Root, Button Button, Image Back, Text Title, SceneObject ReadMark, SceneObject UnreadMark, SceneObject Selection);

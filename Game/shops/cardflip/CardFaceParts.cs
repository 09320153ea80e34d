using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.cardflip;

/// <summary>One of the three cards: its back, shown until it turns, and its face with the drawn item's "icon" and its count ("value").</summary>
public sealed record CardFaceParts(SceneObject Root, SceneObject Back, SceneObject Face, Image Icon, Text Value);

using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.cardflip;

/// <summary>What the card-flip layout made: the buy button with its price text, the three cards, and the possible items' strip.</summary>
public sealed record CardFlipParts(Button Buy, Text Price, IReadOnlyList<CardFaceParts> Cards, SceneObject Possible);

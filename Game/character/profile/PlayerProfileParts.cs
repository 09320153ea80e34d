using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// What <see cref="PlayerProfileLayout"/> made for the profile that its code fills: the derived stats' value
/// texts by their entry ("MaxHP", "Atk", …), the three + buttons (STR, AGI, INT), the portrait's avatar
/// image, each avatar choice's selected mark (avatar i at i), and the three attribute popups' value lines.
/// </summary>
public sealed record PlayerProfileParts(
    IReadOnlyDictionary<string, Text> Stats,
    IReadOnlyList<Button> Plus,
    Image Avatar,
    IReadOnlyList<SceneObject> AvatarMarks,
    IReadOnlyList<IReadOnlyList<Text>> DetailLines);

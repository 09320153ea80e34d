using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.minigames;

/// <summary>
/// The frame every guild mini-game's layout makes: the game's root, the stage its figures stand on (local
/// coordinates, the middle at 0), the target and life lines ("Ui/Point_Text", "Ui/HP_Text"), the tap-to-start
/// screen, the completion and failure panels with their buttons, and the curtain.
/// </summary>
public sealed record GuildMiniGameParts(SceneObject Windows, SceneObject Stage, Text Point, Text Life, SceneObject TapToStart, Button Start,
    SceneObject Complete, Button CompleteButton, SceneObject Fail, Button FailButton, SceneObject Curtain);

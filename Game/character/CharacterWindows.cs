using Game.character.draws;
using Game.character.forge;
using Game.character.profile;
using Platform.UI;

namespace Game.character;

/// <summary>
/// The player's own windows of a scene: the forge, the profile, the fishing and rune draws with their shared
/// reward panel, on a canvas of their own above the scene's HUD (and below the item tooltip, the currency
/// bar and the message box), and the desktop's picture chooser the profile's upload asks.
/// </summary>
public sealed record CharacterWindows(CraftWindow Forge, PlayerProfile Profile, Fishing_Window Fishing, RUNE_Window Runes, Fishing_Reward Reward)
{
    /// <summary>Above the lobby HUD (0), below the item tooltip and drag icon (80).</summary>
    public const int CanvasOrder = 50;

    public static CharacterWindows Build()
    {
        AvatarArt.RegisterResources();
        // A redeemed code shows what it paid in the shell's reward popup.
        if (Game.shell.RewardManager.instance is not { IsAlive: true })
            Game.shell.ShellScreens.BuildRewardPopup(Game.shell.GameAudio.System.Clips.Get(Platform.Audio.GameSounds.Reward));
        var canvas = UiFactory.Canvas("Character Windows", CanvasOrder);
        var forge = CraftWindowLayout.Build(canvas);
        var profile = PlayerProfileLayout.Build(canvas);
        var reward = DrawWindowsLayout.BuildReward(canvas);
        var fishing = DrawWindowsLayout.BuildFishing(canvas, reward);
        var runes = DrawWindowsLayout.BuildRune(canvas, reward);
        // The reward panel turns the cards over the draw window that drew them.
        reward.Owner.SetAsLastSibling();
        GalleryChooserPanel.Build();
        return new CharacterWindows(forge, profile, fishing, runes, reward);
    }
}

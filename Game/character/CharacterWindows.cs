using Game.character.draws;
using Game.character.forge;
using Game.character.profile;
using Game.lobby;
using Game.shell.audio;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.UI.Drawing;

namespace Game.character;

/// <summary>
/// The player's own windows of a scene: the forge, the profile, the fishing and rune draws with their shared
/// reward panel, on the scene's window layer (over its HUD, which lies dimmed and takes no taps while one of
/// them shows), and the desktop's picture chooser the profile's upload asks.
/// </summary>
public sealed record CharacterWindows(CraftWindow Forge, PlayerProfile Profile, Fishing_Window Fishing, RUNE_Window Runes, Fishing_Reward Reward)
{
    public static CharacterWindows Build(WindowShade layer)
    {
        CharacterLooks.RegisterResources();
        // A redeemed code shows what it paid in the shell's reward popup.
        if (RewardManager.instance is not { IsAlive: true })
            ShellScreens.BuildRewardPopup(GameAudio.System.Clips.Get(GameSounds.Reward));
        var canvas = layer.Owner.GetBehaviour<Canvas>()!;
        var forge = CraftWindowLayout.Build(canvas);
        var profile = PlayerProfileLayout.Build(canvas);
        var reward = DrawWindowsLayout.BuildReward(canvas);
        var fishing = DrawWindowsLayout.BuildFishing(canvas, reward);
        var runes = DrawWindowsLayout.BuildRune(canvas, reward);
        // The reward panel turns the cards over the draw window that drew them.
        reward.Owner.SetAsLastSibling();
        foreach (var root in (Platform.Engine.SceneObject?[])[forge.window, profile.window, fishing.window, runes.window, reward.window])
            if (root != null) layer.Watch(root);
        GalleryChooserPanel.Build();
        return new CharacterWindows(forge, profile, fishing, runes, reward);
    }
}

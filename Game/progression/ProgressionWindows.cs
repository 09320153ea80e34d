using Game.lobby;
using Game.progression.battlepass;
using Game.progression.loginbonus;
using Game.progression.quests;
using Game.progression.vip;
using Game.shell.audio;
using Game.shell.rewards;
using Game.shell.ui;
using Game.shops.store;
using Platform.Engine;

namespace Game.progression;

/// <summary>
/// Puts the progression windows into the lobby: the quest window behind the quest board and the HUD's quest
/// button, the VIP window and the VIP levels, the battle pass and the seven-day login bonus behind their HUD
/// buttons, each on the lobby's window layer so that it draws above the HUD, and the store stand-in's
/// payment sheet over them.
/// </summary>
public static class ProgressionWindows
{
    public const string QuestBoard = "NPC_Quest";
    public const string QuestButton = "Canvas GUI Lobby/Panel/pn right/btn Quest";

    public static void Build(WindowShade layer)
    {
        var canvas = layer.Owner;
        var quests = QuestWindowLayout.Build(canvas);
        layer.Watch(quests.window!);
        if (SceneObject.FindByPath(QuestBoard)?.GetBehaviour<LobbyNpc>() is { } board) board.open = quests.OpenWindow;
        if (LobbyHud.Find(QuestButton) is { } button)
        {
            button.SetActive(true);
            button.GetBehaviour<Platform.UI.Widgets.Button>()?.OnClick.AddListener(quests.OpenWindow);
        }

        var vip = VIP_windowLayout.Build(canvas);
        layer.Watch(vip.Root!);
        new SceneObject("VIP_System").AddBehaviour<VIP_System>();

        var pass = BattlePassLayout.Build(canvas);
        layer.Watch(pass.window!);
        var login = BonusLoginLayout.Build(canvas, QuestManagerInLobby.instance?.bonusLogin);
        layer.Watch(login.window!);
        StoreDialogPanel.Build();

        // The VIP daily gift and the claims that show what they paid need the reward popup.
        if (RewardManager.instance is not { IsAlive: true }) ShellScreens.BuildRewardPopup(GameAudio.System.Clips.Get(GameSounds.Reward));
    }
}

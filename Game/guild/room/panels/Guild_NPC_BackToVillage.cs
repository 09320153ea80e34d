using Game.lobby;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.guild.room.panels;

/// <summary>The guild room's way out: it asks whether to return to the lobby, and the confirm loads it.</summary>
public class Guild_NPC_BackToVillage : Behaviour, IPointerClickHandler
{
    public const string Question = "Do you want to return to lobby?";

    public void OnPointerClick(PointerEventData pointer) => Tap();

    public bool Tap()
    {
        if (!GuildRoomTap.Takes(Owner)) return false;
        Warning_Window.ShowWarning(L.T(Question), WarningAction.YesNo, BackToLobby, L.T("OK"));
        return true;
    }

    public void BackToLobby() => AdventureTransition.LoadScene(LobbyScene.SceneName, BiomeType.Adventure);
}

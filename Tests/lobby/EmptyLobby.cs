using Game.lobby;
using Game.shell.startup;

namespace Tests.lobby;

/// <summary>
/// The lobby's scene builder is shared by the whole test run, and the tests reach "4_Lobby" as an empty scene: a
/// test or test world that registered the whole lobby puts this back when it is done, or later tests build the
/// whole lobby, its windows included.
/// </summary>
internal static class EmptyLobby
{
    public static void PutBack() => GameScenes.SetBuilder(LobbyScene.SceneName, _ => { });
}

using Game.guild.profile;
using Game.guild.shop;
using Game.guild.window;
using Game.lobby;
using Game.shell.ui;
using Platform.Engine;

namespace Game.guild;

/// <summary>
/// Puts the guild into the lobby, on its window layer over the HUD: the guild window behind the guild stand,
/// the guild shop behind the HUD's "Guild Shop" button (shown to every player), and the guild profile, built
/// last so that it opens over the windows that open it (the join list, the rankings).
/// </summary>
public static class GuildLobby
{
    public const string ShopButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.LeftMiddleGroup + "/Guild Shop";

    public sealed record Parts(GuildWindow Window, GuildShopWindow Shop, GuildProfileView Profile);

    public static Parts Build(WindowShade layer)
    {
        var canvas = layer.Owner;
        var window = GuildWindowLayout.Build(canvas);
        layer.Watch(window.window!);
        if (SceneObject.FindByPath(GUILD_NPC_ON_LOBBY.StandName) is { } stand)
            stand.AddBehaviour<GUILD_NPC_ON_LOBBY>(n => n.guildWindow = window);
        var shop = GuildShopLayout.Build(canvas, LobbyHud.Find(ShopButtonPath));
        layer.Watch(shop.window!);
        var profile = GuildProfileLayout.Build(canvas);
        layer.Watch(profile.window!);
        return new Parts(window, shop, profile);
    }
}

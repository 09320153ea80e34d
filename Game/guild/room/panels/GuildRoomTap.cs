using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.guild.room.panels;

/// <summary>
/// The guild room NPCs' tap test: nothing while a room panel or mini-game shows, nothing over the interface,
/// and only when the first collider under the pointer is the NPC's own.
/// </summary>
public static class GuildRoomTap
{
    public static bool Takes(SceneObject npc)
    {
        if (Guild_Windows.isOpen) return false;
        if (EventSystem.Current?.IsPointerOverUi() ?? false) return false;
        var hit = Physics2D.ColliderAtScreenPoint(InputState.PointerPosition);
        return hit != null && (hit.Owner == npc || hit.Owner.IsChildOf(npc));
    }
}

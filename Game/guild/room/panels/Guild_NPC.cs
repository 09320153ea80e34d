using Platform.Engine;
using Platform.UI.Events;

namespace Game.guild.room.panels;

/// <summary>An NPC of the guild room that opens one of its panels.</summary>
public class Guild_NPC : Behaviour, IPointerClickHandler
{
    public Guild_Windows? script_windows;

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>Opens the panel when the tap may; true when it did.</summary>
    public bool Tap()
    {
        if (script_windows == null || !GuildRoomTap.Takes(Owner)) return false;
        script_windows.OpenWindowns();
        return true;
    }
}

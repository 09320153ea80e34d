using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.guild.window;

/// <summary>
/// The lobby's guild stand: a tap on it opens the guild window from level <see cref="UnlockLevel"/>. Below
/// it, while a tutorial step shows, while a window is open, or when the tap lands on the interface or on
/// another object in front of the stand, nothing happens.
/// </summary>
public class GUILD_NPC_ON_LOBBY : Behaviour, IPointerClickHandler
{
    public const string StandName = "NPC_Guild";
    public const int UnlockLevel = 20;

    public GuildWindow? guildWindow;

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>Opens the guild window when the tap may; true when it did.</summary>
    public bool Tap()
    {
        if ((PlayerStatus.instance?.LEVEL ?? 0) < UnlockLevel || T_Static.isShowing || WindowsBase.isOpen) return false;
        if (EventSystem.Current?.IsPointerOverUi() ?? false) return false;
        var hit = Physics2D.ColliderAtScreenPoint(InputState.PointerPosition);
        if (hit == null || !(hit.Owner == Owner || hit.Owner.IsChildOf(Owner)) || guildWindow is not { IsAlive: true } window) return false;
        window.OpenWindow();
        return true;
    }
}

using Game.shell.audio;
using Platform.Engine;

namespace Game.guild.room.panels;

/// <summary>
/// A panel of the guild room. The one flag <see cref="isOpen"/> (shared with the mini-games) keeps the room's
/// NPCs from opening anything while a panel or a mini-game shows.
/// </summary>
public class Guild_Windows : Behaviour
{
    public static bool isOpen;

    /// <summary>The panel's root.</summary>
    public SceneObject? windows;

    public virtual void OpenWindowns()
    {
        isOpen = true;
        windows?.SetActive(true);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    public virtual void CloseWindows()
    {
        isOpen = false;
        windows?.SetActive(false);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }
}

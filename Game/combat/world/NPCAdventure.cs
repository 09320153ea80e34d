using Game.shell.audio;
using Platform.Audio;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.combat.world;

/// <summary>
/// The adventure gate of the lobby: its tap opens the world map from this stand. The lobby's NPC tap (a
/// release on the stand's collider that no interface caught, refused while a window is open or a tutorial
/// step other than the gate's own shows) leads here.
/// </summary>
public class NPCAdventure : Behaviour
{
    public WorldMap? worldMap;
    public SceneObject? NPC_STAND;
    public AudioClip? audioClip;

    public void Open()
    {
        worldMap?.OpenWindow(this);
        AudioManager.PlaySFX(audioClip, 1);
    }

    /// <summary>The mouse, or a touch that just began, is over the interface.</summary>
    public static bool IsPointerOverUIElement() => EventSystem.Current?.IsPointerOverUi() ?? false;

    /// <summary>Anything of the interface lies under the pointer.</summary>
    public static bool IsPointerOverUIObject() => IsPointerOverUIElement();
}

using Game.shell.audio;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;

namespace Game.character.draws;

/// <summary>
/// How the two draw windows take and give back the one-window lock: opening registers only their own root
/// (they hide nothing of the lobby), closing empties the list and frees the lock.
/// </summary>
public static class DrawWindowLock
{
    public static void Take(SceneObject root)
    {
        root.SetActive(true);
        WindowsBase.isOpen = true;
        WindowsBase.openWindowObjectList.Clear();
        WindowsBase.openWindowObjectList[root] = true;
    }

    /// <summary>Hides the root, frees the lock, gives the camera back to the player and plays the closing sound.</summary>
    public static void Release(SceneObject? root)
    {
        CameraFocus.BackToPlayer();
        root?.SetActive(false);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.CloseWindow, 1);
    }
}

using Game.shell.audio;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Audio;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.character.draws;

/// <summary>
/// The lobby's fishing spot: a tap on it (not on a window or a button over it) turns the camera to the
/// water and opens the fishing window. It leaves the window lock as it finds it, so a spot that appears
/// while a window is open does not let a second one open.
/// </summary>
public class open_gashapon_window_btn : Behaviour, IPointerClickHandler
{
    public SceneObject? targetCamera;
    public SceneObject? fx_OnClick;
    public AudioClip? sfx_on_click;

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>True when the tap opened the window.</summary>
    public bool Tap()
    {
        if (WindowsBase.isOpen || Fishing_Window.instance is not { } fishing) return false;
        CameraFocus.LookAt(targetCamera);
        fishing.OpenWindow_Tab_Fishing();
        if (fx_OnClick != null)
        {
            fx_OnClick.SetActive(false);
            fx_OnClick.SetActive(true);
        }
        AudioManager.PlaySFX(sfx_on_click, 1);
        return true;
    }
}

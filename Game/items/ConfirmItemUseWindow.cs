using System.Collections;
using Game.shell.audio;
using Platform.Engine;

namespace Game.items;

/// <summary>The yes/no window between a tap on a usable bag item and its use.</summary>
public class ConfirmItemUseWindow : Behaviour
{
    public static ConfirmItemUseWindow? instance;

    /// <summary>The window root, shown only while a question waits.</summary>
    public SceneObject? window;

    public bool isClick;
    public bool isCancle;

    protected override void OnStart() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The question, as a routine the caller starts on its own object: shows the window, waits for a button
    /// and calls back with true for confirm and false for cancel, then hides the window.
    /// </summary>
    public IEnumerator GetValue(Action<bool>? onGetValue)
    {
        window?.SetActive(true);
        isClick = false;
        isCancle = false;
        yield return Wait.Until(() => isClick);
        onGetValue?.Invoke(!isCancle);
        window?.SetActive(false);
    }

    /// <summary>The confirm button.</summary>
    public void IsClick()
    {
        isClick = true;
        PlayButtonSound();
    }

    /// <summary>The cancel button; it sounds like the confirm button.</summary>
    public void IsCancle()
    {
        isClick = true;
        isCancle = true;
        PlayButtonSound();
    }

    static void PlayButtonSound() => AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
}

using System.Collections;
using Game.shell.audio;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>The amount picker that drag-and-drop opens when part of a stack moves.</summary>
public class ItemValueSelectWindow : Behaviour
{
    public static ItemValueSelectWindow? instance;

    /// <summary>The panel, shown only while an amount is asked for.</summary>
    public SceneObject? window;

    public Slider? slider;

    /// <summary>Shows the chosen amount.</summary>
    public Text? max;

    public bool isOK;
    public bool isCancle;

    protected override void OnStart() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Asks for an amount from 1 to <paramref name="MaxValue"/>, starting at the whole amount; calls back with
    /// the chosen amount, or -1 when cancelled, then hides the panel.
    /// </summary>
    public IEnumerator GetValue(Action<int>? onGetValue, int MaxValue)
    {
        window?.SetActive(true);
        isOK = false;
        isCancle = false;
        if (slider != null)
        {
            slider.MinValue = 1;
            slider.MaxValue = MaxValue;
            slider.Value = MaxValue;
        }
        UpdateText();
        yield return Wait.Until(() => isOK);
        onGetValue?.Invoke(isCancle ? -1 : Chosen());
        window?.SetActive(false);
    }

    /// <summary>The OK button.</summary>
    public void IsClick()
    {
        isOK = true;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    /// <summary>The cancel button (silent).</summary>
    public void IsCancle()
    {
        isOK = true;
        isCancle = true;
    }

    /// <summary>Writes the chosen amount; the slider calls it as it moves.</summary>
    public void UpdateText()
    {
        if (max != null) max.Content = Chosen().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    int Chosen() => (int)(slider?.Value ?? 0);
}

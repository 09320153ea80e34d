using System.Collections;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.language;

/// <summary>
/// Shows its text component's text translated: the text it holds when it first registers is the key. It
/// registers with the translation manager on its first enable after a manager exists (trying again every
/// 0.1 s until then) and is refreshed by the manager from then on, hidden or not.
/// </summary>
public class L_Text : Behaviour
{
    public bool init;

    /// <summary>The manager's language when this text registered.</summary>
    public int language;

    /// <summary>Take the key from the text component.</summary>
    public bool copyTextOnStart = true;

    /// <summary>The key.</summary>
    public string text = "";

    Routine? waiting;

    protected Text? Target => GetBehaviour<Text>();

    protected virtual bool CopiesKey => copyTextOnStart;

    protected override void OnEnabled()
    {
        Init();
        UpdateText();
    }

    public void Init()
    {
        if (init) return;
        if (CopiesKey && Target is { } target) text = target.Content;
        if (LanguageManager.instance is { IsAlive: true } manager)
        {
            language = manager.language;
            manager.l_text_store.Add(this);
            init = true;
        }
        else if (waiting is not { IsRunning: true }) waiting = StartRoutine(InitLater());
    }

    public virtual void UpdateText()
    {
        if (Target is { } target) target.Content = LanguageManager.T(text);
    }

    IEnumerator InitLater()
    {
        yield return Wait.Seconds(0.1f);
        waiting = null;
        Init();
        // A text that registers late would otherwise show its key until the next language or scene change.
        if (init) UpdateText();
    }
}

using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.buffs;

/// <summary>The parts of one buff icon, as its template made them: its frame (whose fill shows the time left),
/// its stack count under "Text" and its picture at "Mask/btn_icon". It writes a count only when the count
/// changes.</summary>
public class BuffIconView : Behaviour
{
    static readonly string[] counts = Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public Image? frame;
    public Text? count;
    public Image? picture;

    int shownStack = -1;

    protected override void OnCreate() => frame ??= GetBehaviour<Image>();

    /// <summary>The stack in decimal, or nothing (-1 or below).</summary>
    public void ShowStack(int stack)
    {
        if (stack == shownStack || count == null) return;
        shownStack = stack;
        count.Content = stack < 0 ? "" : stack < counts.Length ? counts[stack] : stack.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

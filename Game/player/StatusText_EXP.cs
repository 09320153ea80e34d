using System.Globalization;

namespace Game.player;

/// <summary>The EXP text: the EXP gathered, "/", and what the next level needs.</summary>
public class StatusText_EXP : StatusText
{
    public Platform.UI.Widgets.Text? text_exp;

    public override void UpdateText()
    {
        if (!init || (!realTimeUpdate && isUpdate) || PlayerStatus.instance is not { } p) return;
        var target = text_exp ?? label;
        if (target != null)
            target.Content = p.GetEXP().ToString(CultureInfo.InvariantCulture) + "/" + p.GetNextLevelEXP().ToString(CultureInfo.InvariantCulture);
    }
}

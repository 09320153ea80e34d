using System.Globalization;
using System.Text;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.gm.overlay;

/// <summary>
/// The game master's eyes in the game: for a player whose record marks them a game master (a flag only a game
/// master may set), a button that writes the signed-in player's own stats into four boxes, each stat with its
/// layers (total, combat, items, percent, soul, item percent), so that a game master sees how it is made up.
/// Whether the button shows is decided once, when the scene starts; the boxes show the values of the last press.
/// It reads the player's data only.
/// </summary>
public class GM_EYES_InScene : Behaviour
{
    public SceneObject? showBTN;
    public Text? Text1;
    public Text? Text2;
    public Text? Text3;
    public Text? Text4;

    /// <summary>The panel of the four boxes, shown by a press and hidden by its close button.</summary>
    public SceneObject? board;

    static readonly (string Name, Func<PlayerStatus, string> Value)[][] Boxes1 =
    [
        [("attack", p => W(p.attack)), ("c_attack", p => W(p.c_attack)), ("i_attack", p => W(p.i_attack)), ("p_attack", p => W(p.p_attack)), ("s_attack", p => W(p.s_attack)), ("i_p_attack", p => W(p.i_p_attack))],
        [("defend", p => W(p.defend)), ("c_defend", p => W(p.c_defend)), ("i_defend", p => W(p.i_defend)), ("p_defend", p => W(p.p_defend)), ("s_defend", p => W(p.s_defend)), ("i_p_defend", p => W(p.i_p_defend))],
        [("maxHp", p => W(p.maxHp)), ("c_maxHp", p => W(p.c_maxHp)), ("i_maxHp", p => W(p.i_maxHp)), ("p_maxHp", p => W(p.p_maxHp)), ("s_maxHp", p => W(p.s_maxHp)), ("i_p_maxHp", p => W(p.i_p_maxHp))],
        [("attackSpeed", p => W(p.attackSpeed)), ("c_attackSpeed", p => W(p.c_attackSpeed)), ("i_attackSpeed", p => W(p.i_attackSpeed)), ("s_attackSpeed", p => W(p.s_attackSpeed))],
    ];

    static readonly (string Name, Func<PlayerStatus, string> Value)[][] Boxes2 =
    [
        [("dodge", p => D(p.dodge)), ("c_dodge", p => D(p.c_dodge)), ("i_dodge", p => D(p.i_dodge)), ("s_dodge", p => D(p.s_dodge))],
        [("spellPower", p => W(p.spellPower)), ("c_spellPower", p => W(p.c_spellPower)), ("i_spellPower", p => W(p.i_spellPower)), ("p_spellPower", p => W(p.p_spellPower)), ("s_spellPower", p => W(p.s_spellPower)), ("i_p_spellPower", p => W(p.i_p_spellPower))],
        [("cooldown", p => D(p.cooldown)), ("c_cooldown", p => D(p.c_cooldown)), ("i_cooldown", p => D(p.i_cooldown)), ("s_cooldown", p => D(p.s_cooldown))],
        [("criChance", p => D(p.criChance)), ("c_criChance", p => D(p.c_criChance)), ("i_criChance", p => D(p.i_criChance))],
        [("criDamage", p => D(p.criDamage)), ("c_criDamage", p => D(p.c_criDamage)), ("i_criDamage", p => D(p.i_criDamage))],
    ];

    protected override void OnStart() => showBTN?.SetActive(PlayerStatus.instance?.isGM == true);

    /// <summary>The button: the player's stats as they are now.</summary>
    public void UpdateText()
    {
        if (PlayerStatus.instance is not { } player) return;
        if (Text1 != null) Text1.Content = Write(player, Boxes1, lastBlockEnds: true);
        if (Text2 != null) Text2.Content = Write(player, Boxes2, lastBlockEnds: false);
        if (Text3 != null) Text3.Content = "";
        if (Text4 != null) Text4.Content = "";
        board?.SetActive(true);
    }

    public void Hide() => board?.SetActive(false);

    /// <summary>Each line "name : value" and a line break; each block ends with one more, but for the last when <paramref name="lastBlockEnds"/> is false.</summary>
    static string Write(PlayerStatus player, (string Name, Func<PlayerStatus, string> Value)[][] blocks, bool lastBlockEnds)
    {
        var text = new StringBuilder();
        for (var b = 0; b < blocks.Length; b++)
        {
            foreach (var (name, value) in blocks[b]) text.Append(name).Append(" : ").Append(value(player)).Append('\n');
            if (b < blocks.Length - 1 || lastBlockEnds) text.Append('\n');
        }
        return text.ToString();
    }

    static string W(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string D(float value) => value.ToString(CultureInfo.InvariantCulture);
}

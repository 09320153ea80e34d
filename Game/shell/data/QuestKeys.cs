namespace Game.shell.data;

/// <summary>
/// The keys of a player's "quest" record (<see cref="DatabasePaths.Quest"/>) that the game reads or writes by
/// name in more than one place, with their stored spellings: the level and claim lists, each stored entry by
/// entry ("lv_Fenlo/3").
/// </summary>
public static class QuestKeys
{
    public const string Fenlo = "lv_Fenlo";
    public const string Week = "lv_Week";
    public const string Adventure = "lv_Adventure";
    public const string ComboFenlo = "lv_Combo_Fenlo";
    public const string ComboWeek = "lv_Combo_Week";
    public const string BattlePassWeek1 = "lv_battle_pass_week1";
    public const string BattlePassWeek2 = "lv_battle_pass_week2";
    public const string BattlePassWeek3 = "lv_battle_pass_week3";
    public const string BattlePassWeek4 = "lv_battle_pass_week4";
    public const string BattlePassFree = "lv_battle_pass_free";
    public const string BattlePassPaid = "lv_battle_pass_paid";
}

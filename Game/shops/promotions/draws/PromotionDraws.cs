using Game.character.draws;
using Game.shell.data;

namespace Game.shops.promotions.draws;

/// <summary>
/// The reward tables of the promotion window's two draws, built into the game: the lucky draw's key, cost,
/// daily limit and 18 cells (Content/rewards/lucky_draw.json) and the wheel's key and cards
/// (Content/rewards/spin_wheel.json). Each is read once and checked as the other draws' tables are.
/// </summary>
public static class PromotionDraws
{
    public const string LuckyDrawFile = "rewards/lucky_draw.json";
    public const string WheelFile = "rewards/spin_wheel.json";
    public const string CellsTable = "cells";
    public const string CardsTable = "cards";
    public const int Cells = 18;

    static DrawTables? luckyDraw;
    static DrawTables? wheel;

    public static DrawTables LuckyDraw => luckyDraw ??= Read(LuckyDrawFile, CellsTable);

    public static DrawTables Wheel => wheel ??= Read(WheelFile, CardsTable);

    static DrawTables Read(string file, string table) => DrawTables.Read(WithoutComments(BuiltInContent.Read(file)), file, [table]);

    /// <summary>The file's text without its leading comment lines (the draws' reader takes plain JSON).</summary>
    static string? WithoutComments(string? text) =>
        text == null ? null : string.Join('\n', text.Split('\n').Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
}

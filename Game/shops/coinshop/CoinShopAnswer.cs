namespace Game.shops.coinshop;

/// <summary>What a coin-shop trade left in the player's record, as the server wrote it: the diamonds and coins,
/// the trades left today with the start of that day, and the diamond spend counter's eight slots.</summary>
public sealed record CoinShopAnswer(int Diamond, long Coin, int Left, long DayStart, int[] Spent);

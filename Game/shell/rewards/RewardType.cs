/*
 * Decides which icon and amount prefix RewardManager gives a popup line.
 */
namespace Game.shell.rewards;

public enum RewardType
{
    Diamond = 0,
    Coin = 1,
    Item = 2,
}

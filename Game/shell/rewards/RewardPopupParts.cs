namespace Game.shell.rewards;

/// <summary>What one layout of the reward popup holds (see <see cref="Game.shell.ui.ShellScreens.BuildRewardPopup"/>):
/// its row of <see cref="RewardManager.CellCount"/> cells.</summary>
public sealed record RewardPopupParts(IReadOnlyList<RewardCellParts> Cells);

using Game.shell.language;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.arena;

/// <summary>
/// The result overlay of an arena fight, as the end steps fill it: child 0 is the result panel with its title
/// element and a line under it that follows the title, child 1 the reward panel with five reward slots (an icon and a count each), the gold and the
/// diamond text; the way back to the lobby stays under both.
/// </summary>
public class ArenaResult : Behaviour
{
    public const int RewardSlots = 5;
    public const string WinText = "You Win";
    public const string LoseText = "You Lose";
    public const string WinLine = "Well fought!";
    public const string LoseLine = "Better luck next time!";

    public SceneObject? resultPanel;
    public SceneObject? titleElement;
    public Text? title;
    public L_Text? line;
    public SceneObject? rewardPanel;
    public readonly RewardSlot[] slots = new RewardSlot[RewardSlots];
    public Text? goldText;
    public Text? diamondText;
    public Button? backButton;

    public sealed record RewardSlot(SceneObject root, Image icon, Text count);

    /// <summary>Shows the result panel with its title reading <paramref name="text"/>.</summary>
    public void ShowTitle(string text)
    {
        resultPanel?.SetActive(true);
        titleElement?.SetActive(true);
        if (title != null) title.Content = text;
        if (line != null)
        {
            line.text = text == WinText ? WinLine : LoseLine;
            line.UpdateText();
        }
    }

    /// <summary>Shows the result panel as the scene made it.</summary>
    public void ShowResultPanel() => resultPanel?.SetActive(true);

    public void ShowRewardPanel() => rewardPanel?.SetActive(true);

    public void HideRewardSlots()
    {
        foreach (var slot in slots) slot?.root.SetActive(false);
    }
}

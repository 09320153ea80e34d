/*
 * Builds the scene objects that quest tests work on: the item manager, the player's counters and
 * status, the inventory, the quest levels and one laid-out quest card. Several of these are
 * reached through static fields, so the constructor clears those before it builds anything, and
 * Dispose clears the quest ones again to keep one test's objects out of the next. Derived tests
 * make quest definitions with Quest and read the card through CardText and ClaimButton.
 */
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.shell;

namespace Tests.progression.quests;

/// <summary>
/// A player's counters, status, bag and quest levels on the manual clock, without a database (saves are
/// dropped as before a load), the item catalogue of the content, and a card to draw into.
/// </summary>
public abstract class QuestFixture : ShellFixture
{
    static ItemPool? catalogue;

    protected readonly GameCounter Counter;
    protected readonly PlayerStatus Player;
    protected readonly QuestManager Levels;
    protected readonly ItemPoolManager Items;
    protected readonly SceneObject Card;

    protected QuestFixture()
    {
        QuestManager.instance = null;
        QuestManagerInLobby.instance = null;
        QuestViews.Quest = null;
        QuestViews.BattlePass = null;
        CharacterInventory.instance = null;
        ItemPoolManager.instance = null;
        // Parsed by the first fixture and kept in the static field, so later tests do not read the
        // file again.
        catalogue ??= ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")));
        Items = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>(m => m.itemPoolData = catalogue);
        Counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        Player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
        Levels = new SceneObject("Quests").AddBehaviour<QuestManager>();
        Card = QuestCardLayout.Build(UiFactory.Canvas("Cards").Owner);
    }

    public override void Dispose()
    {
        QuestViews.Quest = null;
        QuestViews.BattlePass = null;
        QuestManager.instance = null;
        QuestManagerInLobby.instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The text form is the item code, then the count, so this asks for a single item; the code has
    /// to be in the catalogue.
    /// </summary>
    protected ItemData Item(string code) => Items.GetItemByString(code + "|1|")!;

    /// <summary>
    /// Each goal becomes one level paying 100 gold, in the order given: goals 5 and 20 make a quest
    /// of two levels.
    /// </summary>
    protected static QuestData Quest(string property, CounterResetType reset, params int[] goals) => new()
    {
        questType = QuestType.Fenlo,
        questDetail = "Reach []",
        questPropertiesIndex = QuestProperties.IndexOf(property),
        resetType = reset,
        goalList = goals.Select(g => new QuestGoal { goal = g, rewards = [new Reward { optionIndex = Reward.Gold, amount = 100 }] }).ToList(),
    };

    protected string CardText(int child, int grandchild) => Label.Get(Card.GetChild(child).GetChild(grandchild));

    protected Button ClaimButton => Card.GetChild(3).GetBehaviour<Button>()!;
}

using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The key-dungeon window behind the lobby's dungeon gate: the player picks the gold, EXP or stone dungeon and
/// enters it for one dungeon key, which counts one "dungeon" for the quests. The last choice stays chosen
/// while the lobby lives.
/// </summary>
public class KeyDungeon_window : WindowsBase
{
    public const string NoKeyText = "You don't have dungeon key";
    public const int UnlockLevel = 15;

    /// <summary>The dungeons' scenes by choice: 0 gold, 1 EXP, 2 stone.</summary>
    public static readonly string[] Scenes = ["Dungeon_Gold", "Dungeon_EXP", "Dungeon_Stone"];

    public static KeyDungeon_window? instance;

    public SceneObject? window;
    public ItemData? KeyItem;
    public Text? key_text;
    public int dun_selected;
    public SceneObject?[] dun_content = new SceneObject?[3];

    /// <summary>Each choice's selected mark, from the layout.</summary>
    public SceneObject?[] dun_selected_mark = new SceneObject?[3];

    public SceneObject?[] right_content = new SceneObject?[3];

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OpenWindow()
    {
        if (CharacterInventory.inventorySlot.Count > 0 && key_text != null)
            key_text.Content = CharacterInventory.GetAllItemCount(KeyItem, false, false).ToString(CultureInfo.InvariantCulture);
        // The currency bar's first element hides while the window shows.
        if (window != null) OpenWindowObjects(window, true, CurrencyFirst() is { } coins ? [coins] : []);
    }

    public void SelectDungeon(int index)
    {
        dun_selected = Math.Clamp(index, 0, Scenes.Length - 1);
        for (var i = 0; i < 3; i++)
        {
            dun_selected_mark[i]?.SetActive(i == dun_selected);
            right_content[i]?.SetActive(i == dun_selected);
        }
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    /// <summary>Opens the chosen dungeon, spending a key and counting the entry; without a key says so. Closes
    /// the window either way. A way in that does not start (a transition already under way) keeps the key.</summary>
    public void ClickFight()
    {
        if (CharacterInventory.GetAllItemCount(KeyItem, false, false) < 1)
            Warning_Window.ShowWarning(L.T(NoKeyText), WarningAction.None, null, L.T("Close"));
        else if (AdventureTransition.LoadScene(Scenes[dun_selected], BiomeType.Adventure) && CharacterInventory.UseItemInInventory(KeyItem, 1))
            GameCounter.instance?.AddValueToCounter(CounterKeys.Dungeon, 1);
        CloseWindow();
    }

    public override void CloseWindow()
    {
        CloseWindowObjects();
        window?.SetActive(false);
        CurrencyFirst()?.SetActive(true);
    }

    static SceneObject? CurrencyFirst() => Currency_Hud.instance is { IsAlive: true } bar ? bar.energyPanel : null;
}

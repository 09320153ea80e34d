using Game.art.items;
using Game.items;
using Game.lobby;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Core;

namespace Game.shell.startup;

/// <summary>Connects the game's parts that meet only at run time: the item catalogue, the quests, the tutorial's
/// steps and the character tables (forge, fishing and rune draws) come from the "item" bundle the patcher
/// loaded, the catalogue with the generated icons and the figures' looks.</summary>
public static class GameSetup
{
    public const string ItemBundle = "item";
    public const string ItemPoolAsset = "ItemPool";
    public const string QuestAsset = "QuestData";
    public const string TutorialAsset = "TutorialSteps";

    public static void Install()
    {
        ItemPoolManager.ItemPoolSource = LoadItemPool;
        QuestManagerInLobby.DefinitionSource = () => ItemBundleText(QuestAsset);
        TutorialLayout.StepSource = () => ItemBundleText(TutorialAsset);
        Game.character.CharacterContent.AssetSource = ItemBundleText;
        if (Platform.UI.Widgets.Text.Renderer is Platform.UI.Widgets.ShapedTextRenderer shaped) shaped.SpriteResolver = InlineSprite;
    }

    /// <summary>The pictures rich texts place inline by name: the currency icons of prices.</summary>
    static Platform.Rendering.Sprite? InlineSprite(string? name, int index) => name switch
    {
        "coin" or "currency_10" => ShellArt.Coin,
        "diamond" or "currency_11" => ShellArt.Diamond,
        "energy" => ShellArt.Energy,
        _ => null,
    };

    static ItemPool? LoadItemPool()
    {
        var json = ItemBundleText(ItemPoolAsset);
        if (json == null)
        {
            Log.Error($"The item catalogue is missing: no \"{ItemPoolAsset}\" in the \"{ItemBundle}\" bundle.");
            return null;
        }
        return ItemPoolLoader.Load(json, ItemIcons.Find, CharacterLooks.Find);
    }

    /// <summary>A text asset of the "item" bundle the patcher loaded; null while it is not there.</summary>
    static string? ItemBundleText(string asset) => BackgroundLoadBundle.instance?.GetAssetBundle(ItemBundle)?.GetText(asset);
}

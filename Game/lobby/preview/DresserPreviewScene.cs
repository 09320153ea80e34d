using Game.items;
using Game.shell.dev;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.lobby.preview;

/// <summary>
/// A developer scene, off the player's road: three rigs of the figure the lobby shows, dressed by the preview
/// behaviours: one browsing the catalogue's suit looks (step, clear, random), one cycling the catalogue's
/// suits, weapons and sub-weapons as a shop's preview does, one wearing a fixed set of items.
/// </summary>
public static class DresserPreviewScene
{
    public const string SceneName = "Dev_Dresser";

    /// <summary>The fixed set: a hat, a mask, a suit, a weapon and its sub-weapon of the catalogue.</summary>
    static readonly string[] FixedItems = ["HAT_PIRATE", "MASK_PIRATE", "FSUIT_PIRATE", "SM0012", "SS0001"];

    public static void Build(Scene scene)
    {
        CharacterLooks.RegisterResources();
        var catalogue = ItemPoolManager.instance is { IsAlive: true } loaded ? loaded : DeveloperPlayer.LoadCatalogue();
        var items = catalogue.itemPoolData?.itemList ?? [];
        List<ItemData> OfKind(params WearableType[] kinds) => [.. items.Where(i => kinds.Contains(i.wearableType) && i.suitDataList.Count > 0)];

        var suits = CharacterLooks.BuildFigure(Holder("Suit Browser", 0), isPlayerCostume: false);
        suits.Owner.AddBehaviour<SetClass>(s =>
        {
            s.animator = suits.GetBehaviour<Platform.World2D.Animator>();
            s.class_num = (int)WeaponClass.Mage;
        });
        var cycle = CharacterLooks.BuildFigure(Holder("Item Cycle", 1), isPlayerCostume: false);
        var fixedSet = CharacterLooks.BuildFigure(Holder("Fixed Items", 2), isPlayerCostume: false);

        var parts = DresserPreviewLayout.Build(UiFactory.Canvas("Canvas").Owner, suits, cycle, fixedSet);
        var browser = suits.Owner.AddBehaviour<TestSuitData>(t =>
        {
            t.costumeManager = suits;
            t.m_Toggle = parts.Random;
            t.suitDatas = [.. OfKind(WearableType.Suit, WearableType.Fashion_Suit).Select(i => i.suitDataList[0])];
        });
        parts.Back.OnClick.AddListener(browser.Back);
        parts.Next.OnClick.AddListener(browser.Next);
        parts.Clean.OnClick.AddListener(browser.Clean_Suit);

        cycle.Owner.AddBehaviour<ItemPreviewInCharacter>(p =>
        {
            p.costume = cycle;
            p.suitList = OfKind(WearableType.Suit);
            p.weaponList = OfKind(WearableType.Weapon);
            p.subList = OfKind(WearableType.Sub_Weapon);
        });

        ItemData? Item(int i) => catalogue.GetItemByString(FixedItems[i] + "|1|");
        fixedSet.Owner.AddBehaviour<ShowItem>(s => (s.costume, s.hat, s.mask, s.suit, s.weapon, s.sub) = (fixedSet, Item(0), Item(1), Item(2), Item(3), Item(4)));
    }

    /// <summary>The object a rig stands under, with the status whose face and hair it shows.</summary>
    static SceneObject Holder(string name, int style) =>
        new SceneObject(name).AddBehaviour<Game.player.PlayerStatus>(p => (p.face_index, p.hair_index) = (style, style)).Owner;
}

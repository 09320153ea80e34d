using System.Numerics;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.shops;

/// <summary>
/// The shopkeepers before the village's shop house: each a dressed figure on the path with its own light, a
/// collider that takes its taps and a small name tag, which shows while the player stands at the house.
/// </summary>
public static class ShopkeeperLayout
{
    /// <summary>The holder of the shopkeepers' name tags on the stands' tag canvas; the house shows and hides it with its own tag.</summary>
    public static SceneObject Tags(SceneObject house)
    {
        var canvas = SceneObject.FindByPath(LobbyScene.NameTagsCanvasName) ?? UiFactory.Canvas(LobbyScene.NameTagsCanvasName, -1).Owner;
        var holder = UiFactory.Element(ShopsLobby.ShopHouse + " Keepers", canvas);
        holder.Stretch();
        house.AddBehaviour<Show_WhenCharacterActive>(s => s.obj_Name = holder.Owner);
        // The house's trigger reaches past its keepers, so that its tags show while the player is at any of them.
        if (house.GetBehaviour<BoxCollider2D>() is { } area) area.Size = area.Size with { X = 6.4f };
        return holder.Owner;
    }

    /// <summary>
    /// A shopkeeper at <paramref name="x"/> world units along the house, in front of it, dressed in
    /// <paramref name="looks"/> and named by <paramref name="label"/> (a text key); its object is named by the
    /// last part of <paramref name="path"/>.
    /// </summary>
    public static ShopkeeperParts Build(SceneObject house, SceneObject tags, string path, float x, string label, string[] looks)
    {
        var keeper = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        keeper.SetParent(house, keepWorldPosition: false);
        // On the path before the house, nearer the camera than the house, so a tap finds the keeper first.
        keeper.Transform.LocalPosition = new Vector3(x, -house.Transform.Position.Y, -1);
        keeper.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(1.4f, 2.3f);
            b.Offset = new Vector2(0, 1.15f);
            b.IsTrigger = true;
        });
        var light = LobbyScene.Spotlight(keeper);
        var figure = new SceneObject("Figure");
        figure.SetParent(keeper, keepWorldPosition: false);
        figure.AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.hair_index, p.face_index) = (false, path.Length % 4, path.Length % 3));
        CharacterLooks.BuildFigure(figure, isPlayerCostume: false, m =>
        {
            foreach (var look in looks)
                if (CharacterLooks.Find(look) is { } suit) m.suitDataList.Add(suit);
        });
        LobbyScene.NameTag(tags, keeper.Name + " Tag", keeper, 2.7f, label, new Vector2(150, 34), UiTheme.SmallSize);
        return new ShopkeeperParts(keeper, light);
    }
}

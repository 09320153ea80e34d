/*
 * Builds a back part with or without a SpriteMeshRenderer, has a CostumeManater apply a one-piece
 * look to it, and checks the returned success, the renderer the part ends up holding and the mesh
 * on that renderer.
 */
using Game.lobby;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using Tests.Engine;

namespace Tests.lobby;

/// <summary>A look's mesh pieces dress a part through its mesh renderer, found on the part when not set.</summary>
public class CostumePartTests : EngineFixture
{
    static readonly SpriteMesh Cape = new("cape", new Sprite(new Texture(8, 8), new RectF(0, 0, 8, 8)));

    static SuitData Look(SpriteMesh? mesh) => new()
    {
        name = "Look/CAPE",
        list = [new CostumeImageData { type = ImageType.SpriteMesh, spriteMesh = mesh, bodyPart = BodyPart.BackFashion }],
    };

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mesh_piece_sets_the_parts_mesh_or_clears_it_and_always_dresses_the_part(bool hasRenderer, bool pieceHasMesh)
    {
        var part = new SceneObject("BackFashion");
        // The renderer starts with another mesh, so a piece without one has to clear it to null,
        // not merely leave it alone.
        var renderer = hasRenderer ? part.AddBehaviour<SpriteMeshRenderer>(r => r.Mesh = new SpriteMesh("old", Cape.Sprite)) : null;
        var slot = part.AddBehaviour<CostumePart>(p => p.bodyPart = BodyPart.BackFashion);
        var dresser = new SceneObject("Figure").AddBehaviour<CostumeManater>();

        Assert.True(dresser.ChangeCostume(Look(pieceHasMesh ? Cape : null), slot));
        // Without a renderer both sides are null, yet the change above must still have reported
        // success.
        Assert.Same(renderer, slot.spriteMeshInstance);
        if (renderer != null) Assert.Same(pieceHasMesh ? Cape : null, renderer.Mesh);
    }
}

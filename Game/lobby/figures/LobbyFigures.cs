using System.Numerics;
using Game.player;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby.figures;

/// <summary>
/// The lobby's other players: the figure template (a body, the status that holds the shown player's looks,
/// the dressed rig as its first child and the name over it as its second), the spawn points along the path
/// and the manager that fills them.
/// </summary>
public static class LobbyFigures
{
    /// <summary>Figures stand a little in front of the stands, so that a tap on one standing before a stand is the figure's.</summary>
    public const float FigureZ = -0.5f;

    public const string TemplateName = "AI Character";

    /// <summary>The figure's width and height as drawn, from its feet.</summary>
    public static readonly Vector2 TapArea = new(1.1f, 2f);

    /// <param name="spawnXs">Where figures may appear along the path.</param>
    /// <param name="bounds">The walkable stretch of the path (min and max x) and its height.</param>
    public static AI_CharacterLoadManager Build(IReadOnlyList<float> spawnXs, (float MinX, float MaxX, float PathY) bounds)
    {
        var template = Template(bounds);
        var points = new SceneObject("AI Spawn Points");
        var list = new List<SceneObject>();
        for (var i = 0; i < spawnXs.Count; i++)
        {
            var point = new SceneObject("Spawn " + i);
            point.SetParent(points);
            point.Transform.Position = new Vector3(spawnXs[i], bounds.PathY, 0);
            list.Add(point);
        }
        return new SceneObject("AI_CharacterLoadManager").AddBehaviour<AI_CharacterLoadManager>(m =>
        {
            m.characterTemplate = template;
            m.spawnPoint = list;
        });
    }

    static SceneObject Template((float MinX, float MaxX, float PathY) bounds)
    {
        var template = SceneObject.CreateTemplate(TemplateName);
        template.AddBehaviour<Rigidbody2D>(r =>
        {
            r.GravityScale = 0f;
            r.Drag = 4f;
        });
        // The tap area is the figure as drawn, its head and hair included: a tap on any of it is the figure's,
        // never the stand's behind it.
        template.AddBehaviour<BoxCollider2D>(b =>
        {
            b.Size = TapArea;
            b.Offset = new Vector2(0, TapArea.Y / 2);
        });
        template.AddBehaviour<LobbyWalkBounds>(b => (b.minX, b.maxX, b.pathY) = bounds);
        template.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(template, isPlayerCostume: false);
        var name = new SceneObject("Name");
        name.SetParent(template, keepWorldPosition: false);
        template.HoldParts(new FigureParts(dresser, name.AddBehaviour<HeadLabel>()));
        template.AddBehaviour<AI_Move_InLobby>();
        return template;
    }
}

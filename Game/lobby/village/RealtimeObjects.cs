using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Rooms;

namespace Game.lobby.village;

/// <summary>
/// Makes and removes the copies of the room's networked objects in the village scene: each object of the room
/// is a copy of the template it names, made when the object appears (or, for those already in the room, when
/// the scene starts) and destroyed when it goes. The player's own are made through <see cref="Instantiate"/>.
/// </summary>
public class RealtimeObjects : Behaviour
{
    public static RealtimeObjects? instance;

    /// <summary>The templates networked objects may name.</summary>
    public readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    readonly Dictionary<long, SceneObject> copies = [];
    IRoomsService? rooms;

    /// <summary>The live copy of a networked object, or null.</summary>
    public SceneObject? CopyOf(long objectId) => copies.GetValueOrDefault(objectId) is { IsAlive: true } o ? o : null;

    public IReadOnlyCollection<SceneObject> Copies => copies.Values;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        rooms = ServiceRegistry.Rooms;
        rooms.ObjectSpawned += Make;
        rooms.ObjectRemoved += Remove;
    }

    protected override void OnStart()
    {
        // Those that were in the room before this scene began.
        foreach (var o in rooms?.Objects ?? [])
            if (!o.IsMine && !copies.ContainsKey(o.Id)) Make(o);
    }

    protected override void OnDestroyed()
    {
        if (rooms != null)
        {
            rooms.ObjectSpawned -= Make;
            rooms.ObjectRemoved -= Remove;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A networked object of the local player, made from a template, with its copy in this scene.</summary>
    public SceneObject? Instantiate(string templateName, Vector2 position)
    {
        if (rooms == null || !templates.ContainsKey(templateName)) return null;
        return MakeCopy(rooms.Instantiate(templateName, position));
    }

    void Make(NetworkedObject o) => MakeCopy(o);

    SceneObject? MakeCopy(NetworkedObject o)
    {
        if (copies.ContainsKey(o.Id)) return copies[o.Id];
        if (!templates.TryGetValue(o.Info.TemplateName, out var template))
        {
            Log.Warning($"A networked object names the template \"{Log.Escape(o.Info.TemplateName)}\", which the village does not have.");
            return null;
        }
        NetworkView.pending = o;
        var copy = SceneObject.Instantiate(template);
        NetworkView.pending = null;
        copy.Name = template.Name;
        copy.Transform.Position = new Vector3(o.Info.Position, 0);
        copies[o.Id] = copy;
        return copy;
    }

    /// <summary>What the log says when another player's object has left the village with its owner.</summary>
    public const string LeftLine = "Village: another player's object left with its owner.";

    void Remove(NetworkedObject o)
    {
        if (!copies.Remove(o.Id, out var copy)) return;
        SceneObject.Destroy(copy);
        Log.Info(LeftLine);
    }
}

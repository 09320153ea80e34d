using Game.combat.triggers;

namespace Game.combat.content;

/// <summary>A custom trigger as the content writes it: names where the game holds references (the object it
/// spawns, the bone it spawns at, the buff, the sounds).</summary>
public sealed class TriggerRecord
{
    public string triggerName = "";
    public TriggerActionType action;
    public string spawnObject = "";
    public string spawnPoint = "";
    public bool isCri;
    public Target target;
    public string buff = "";
    public string sfx = "";
    public List<string> sfxList = [];
}

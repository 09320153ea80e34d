using Platform.Engine;

namespace Game.combat.dev;

/// <summary>Marks a developer scene's objects; it has no behaviour of its own.</summary>
public class GM_MODE : Behaviour
{
}

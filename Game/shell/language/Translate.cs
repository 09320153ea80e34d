using Platform.Engine;

namespace Game.shell.language;

/// <summary>A marker that scenes carry beside translated texts; it has no behaviour.</summary>
public class Translate : Behaviour { }

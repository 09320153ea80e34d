using Platform.Engine;

namespace Game.shell.data;

/// <summary>Kept in scenes that still carry it; it has no behaviour.</summary>
public class CloudDbHelper : Behaviour { }

using Game.social;
using Platform.Engine;

namespace Game.shell;

/// <summary>The LoadData scene: it sets the signed-in player's database references and loads every record.</summary>
public class Online_LoadData : Behaviour
{
    /// <summary>Set once every record of the player has been read; saves wait for it.</summary>
    public static bool isLoadData;

    /// <summary>Writes one key or path of the signed-in player's "status" record (not awaited).</summary>
    public static void WriteStatus(string key, object? value) { }

    /// <summary>Writes several keys of the "status" record in one update (not awaited).</summary>
    public static void WriteStatus(Dictionary<string, object?> values) { }

    /// <summary>Pushes a mail under the signed-in player's "mail" node (not awaited).</summary>
    public static void PushMail(MailData mail) { }
}

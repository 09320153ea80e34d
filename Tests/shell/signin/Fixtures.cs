
/*
 * Writes a finished character straight into the database so that tests can start at the login or
 * load scene without playing through creation. The status, counter, item and name index entries go
 * out in a single update.
 */
namespace Tests.shell.signin;

/// <summary>Records of a player who already has a character on server 11, written as the operator.</summary>
internal static class Fixtures
{
    /// <summary>
    /// The name goes into the index path as it is, so it must be free of characters that need
    /// escaping. The time in lastExit is in Unix seconds.
    /// </summary>
    public static void Character(SignInWorld w, string uid, string name, int energy, long lastExit, float remainder = 0, bool isBan = false)
    {
        var user = "GameServer/11/User/" + uid;
        // Nine equipment slots, with the Knight's weapons in slots 3 and 5 as creation leaves
        // them.
        var equipment = new List<object> { "", "", "", "KM0001|1|", "", "KS0001|1|", "", "", "" };
        var records = new Dictionary<string, object?>
        {
            [user + "/status"] = new Dictionary<string, object?>
            {
                ["characterName"] = name,
                ["level"] = 1,
                ["energy"] = energy,
                ["coin"] = 300,
                ["isBan"] = isBan,
                ["isGM"] = false,
            },
            [user + "/counter"] = new Dictionary<string, object?>
            {
                ["last_exit_time"] = lastExit,
                ["time_countdown_add_enegey"] = remainder,
                ["last_random_code"] = "earlier",
            },
            [user + "/item"] = new Dictionary<string, object?> { ["itemSlot"] = equipment, ["inventorySlot"] = new List<object> { "" } },
            ["Names/11/" + name] = uid,
        };
        // The keys are full paths from the root, so one update sets the records and the name claim
        // together.
        SignInWorld.Wait(w.Operator.Root.UpdateChildren(records));
    }
}

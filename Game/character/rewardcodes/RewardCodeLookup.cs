using Platform.Cloud.Database;
using Platform.Core;

namespace Game.character.rewardcodes;

/// <summary>
/// The lookup of the code being redeemed. The database's answer may come on a worker thread: it only sets
/// these fields, <see cref="complete"/> last, and the redeeming routine reads them on the main thread.
/// </summary>
public sealed class RewardCodeLookup
{
    public volatile bool complete;
    public bool found;
    public string data = "";
    public long timeout;

    public void Reset()
    {
        complete = false;
        found = false;
        data = "";
        timeout = 0;
    }

    /// <summary>Takes the read's answer: a failed read, or a node without children, finds nothing.</summary>
    public void Take(Task<DataSnapshot> read)
    {
        if (read.IsCompletedSuccessfully && read.Result.HasChildren)
        {
            Log.Info("พบโค้ด");
            found = true;
            data = read.Result.Child("data").AsString() ?? "";
            timeout = long.TryParse(read.Result.Child("timeout").AsString(), out var t) ? t : 0;
        }
        else if (read.IsCompletedSuccessfully) Log.Info("ไม่พบโค้ด");
        complete = true;
    }
}

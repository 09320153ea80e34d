using System.Collections;
using Game.gm.server;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.gm.tools;

/// <summary>
/// The batch compensation mail: a gift of 100 diamonds to every player of a list file ("Assets/Resources/test.txt"
/// under the working folder, or the file the game master names). The database server puts the campaign's mail
/// into each box once, so running the same batch again sends nothing twice and never makes a claimed mail
/// claimable again; a player who is not on the named server is reported, not made. After a pause of five
/// seconds the mails go out one every 0.2 seconds, and each one's answer is reported.
/// </summary>
public class GM_ToolLoop : Behaviour
{
    public const string StartText = "Start Loop";
    public const string PauseText = "รอ 5 วิ";
    public const float PauseSeconds = 5;
    public const float PaceSeconds = 0.2f;

    public MailToolParts? parts;

    /// <summary>The answer of each player of the last batch, in list order, as they come.</summary>
    public readonly List<(BatchMailEntry Entry, string Result)> results = [];

    readonly GmToolReport report = new(10);

    /// <summary>A batch is being sent.</summary>
    public bool Running { get; private set; }

    /// <summary>The send button.</summary>
    public void Loop()
    {
        if (Running) return;
        Log.Info(StartText);
        StartRoutine(CheckCharacterName());
    }

    IEnumerator CheckCharacterName()
    {
        Running = true;
        results.Clear();
        report.Clear();
        if (parts != null) parts.Send.Interactable = false;
        try
        {
            var file = BatchMailList.Resolve(parts?.File.Text ?? "");
            var campaign = parts?.Campaign.Text.Trim() ?? "";
            if (!File.Exists(file))
            {
                Say("The list file " + file + " is not there; nothing was sent.");
                yield break;
            }
            if (!GmKeys.IsCampaign(campaign))
            {
                Say(GmKeys.BadCampaignText);
                yield break;
            }
            var entries = BatchMailList.Read(File.ReadAllText(file), parts?.Server.Text.Trim() ?? "");
            Say(entries.Count + " players in " + file + ", campaign \"" + campaign + "\".");
            yield return null;
            Log.Info(PauseText);
            yield return Wait.Seconds(PauseSeconds);

            var pending = new List<(int Index, Task<GmMailAnswer> Answer)>();
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                Log.Info(entry.Uid + " : Add");
                results.Add((entry, ""));
                if (!GmKeys.IsUid(entry.Uid)) Report(i, GmKeys.BadUidText);
                else pending.Add((i, GmCalls.MailAsync(DatabaseClient.Default, entry.Server, entry.Uid, campaign)));
                yield return Wait.Seconds(PaceSeconds);
                ReportDone(pending);
            }
            yield return Wait.Until(() => pending.All(p => p.Answer.IsCompleted));
            ReportDone(pending);
            var sent = results.Count(r => r.Result == "Sent");
            Say(sent + " sent, " + (results.Count - sent) + " not sent, of " + results.Count + ".");
        }
        finally
        {
            Running = false;
            if (parts != null) parts.Send.Interactable = true;
        }
    }

    /// <summary>Reports the answers that have come, each once.</summary>
    void ReportDone(List<(int Index, Task<GmMailAnswer> Answer)> pending)
    {
        for (var p = pending.Count - 1; p >= 0; p--)
        {
            var (index, answer) = pending[p];
            if (!answer.IsCompleted) continue;
            pending.RemoveAt(p);
            Report(index, answer.IsCompletedSuccessfully ? answer.Result.Text : answer.Exception?.GetBaseException().Message ?? "Failed");
        }
    }

    void Report(int index, string result)
    {
        results[index] = (results[index].Entry, result);
        Say(results[index].Entry + " : " + result);
    }

    void Say(string line)
    {
        Log.Info(line);
        report.Add(line);
        if (parts != null) parts.Report.Content = report.ToString();
    }
}

using System.Collections;
using Game.gm.server;
using Game.gm.viewer;
using Game.shell.data;
using Game.shell.server;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.tools;

/// <summary>
/// The record copy: a player's whole record, found on one server by character name or uid, copied over the
/// record of a uid on a target server, by the database server. A target that holds a record is replaced only
/// after the game master confirms it, and is kept first; the copy leaves out what would be false in the
/// target (the guild and the login code). The check only looks the source up and says what it found.
/// </summary>
public class GM_TransFerUserData : Behaviour
{
    public const string SearchingNameText = "กำลังค้อหาชื่อ";
    public const string SearchingIdText = "กำลังค้อหา ID";
    public const string FoundNameText = "หาชื่อเจอ";
    public const string FoundIdText = "หา ID เจอ";
    public const string MissingNameText = "หาชื่อไม่เจอ";
    public const string MissingIdText = "หา ID ไม่เจอ";
    public const string CheckNameText = "ค้นหาด้วยชื่อ";
    public const string CheckIdText = "ค้นหาด้วย UID";
    public const string FailText = "Fail";
    public const string SaveFailText = "Save Data Fail";
    public const string CompleteText = "Complete";
    public const string LoadFailText = "Load Data Fail";
    public const string CancelledText = "Cancelled: nothing was written.";

    /// <summary>The source server's index.</summary>
    public InputField? server;

    /// <summary>The source's character name or uid.</summary>
    public InputField? id1;

    /// <summary>On: <see cref="id1"/> is a character name; off: a uid.</summary>
    public Toggle? userName;

    public InputField? target_server;

    /// <summary>The target's uid.</summary>
    public InputField? id2;

    public CopyToolParts? parts;

    /// <summary>A copy or a check is under way.</summary>
    public bool Running { get; private set; }

    bool ByName => userName?.IsOn ?? false;

    static string Text(InputField? field) => field?.Text.Trim() ?? "";

    public void Transfer()
    {
        if (!Running) StartRoutine(CheckCharacterName(Text(id1)));
    }

    public void OnlyCheckName()
    {
        if (!Running) StartRoutine(CheckCharacterOnlyName(Text(id1)));
    }

    IEnumerator CheckCharacterName(string name)
    {
        Running = true;
        var byName = ByName;
        Log.Info(byName ? SearchingNameText : SearchingIdText);
        var (source, target, targetUid) = (Text(server), Text(target_server), Text(id2));
        var ask = GmCalls.CopyAsync(DatabaseClient.Default, source, name, byName, target, targetUid, confirmed: false);
        yield return Wait.For(ask);
        yield return Wait.Seconds(0.5f);
        if (!ask.IsCompletedSuccessfully)
        {
            Finish(FailText + ": " + Reason(ask));
            yield break;
        }
        var answer = ask.Result;
        if (!answer.Found)
        {
            Log.Info(byName ? MissingNameText : MissingIdText);
            Finish(FailText);
            yield break;
        }
        Log.Info(byName ? FoundNameText : FoundIdText);
        if (answer.TargetExists && !answer.Copied)
        {
            var confirmed = false;
            var question = ConfirmText(answer, target, targetUid);
            Log.Info(question);
            Warning_Window.ShowWarning(question, WarningAction.YesNoRed, () => confirmed = true, "Copy");
            yield return Wait.Until(() => Warning_Window.warning is not { IsAlive: true } box || box.isOK.Length > 0);
            if (!confirmed)
            {
                Finish(CancelledText);
                yield break;
            }
            ask = GmCalls.CopyAsync(DatabaseClient.Default, source, answer.SourceUid, false, target, targetUid, confirmed: true);
            yield return Wait.For(ask);
            if (!ask.IsCompletedSuccessfully)
            {
                Finish(SaveFailText + ": " + Reason(ask));
                yield break;
            }
            answer = ask.Result;
        }
        Finish(answer.Copied ? CompleteText + (answer.Text != CompleteText ? " (" + answer.Text + ")" : "")
            + (answer.BackupKey.Length > 0 ? ", backup " + answer.BackupKey : "") : FailText + ": " + answer.Text);
    }

    /// <summary>What the game master is asked before a record is replaced.</summary>
    public static string ConfirmText(GmCopyAnswer answer, string targetServer, string targetUid) =>
        "Replace the record of " + (answer.TargetName.Length > 0 ? answer.TargetName + " (" + targetUid + ")" : targetUid)
        + " on server " + GmKeys.Shown(targetServer) + " with the record of " + answer.SourceUid + "? A backup of it is kept.";

    IEnumerator CheckCharacterOnlyName(string name)
    {
        Running = true;
        var byName = ByName;
        Log.Info(byName ? CheckNameText : CheckIdText);
        var key = Text(server);
        Task<DataSnapshot?>? read = null;
        // Keys are checked before they go into a path; a name goes into the names index only as a key of its own.
        if (TrustedPlayer.IsServerNumber(key) && (byName ? name.Length > 0 : GmKeys.IsUid(name)))
        {
            read = byName ? CharacterLookup.ByName(DatabaseClient.Default, key, name) : CharacterLookup.ByUid(DatabaseClient.Default, key, name);
            yield return Wait.For(read);
        }
        if (read == null || !read.IsCompletedSuccessfully)
        {
            Log.Info(LoadFailText);
            Finish(LoadFailText + (read == null ? ": " + (byName ? "no name given" : GmKeys.BadUidText) : ": " + Reason(read)));
            yield break;
        }
        var record = read.Result;
        Log.Info(record?.GetRawJson() ?? "null");
        var found = record is { HasChildren: true };
        Log.Info(found ? byName ? FoundNameText : FoundIdText : byName ? MissingNameText : MissingIdText);
        Finish(found ? "Found " + record!.Child(DatabasePaths.CharacterName).AsString() + " (" + record.Key + ")" : "Not found");
    }

    void Finish(string line)
    {
        Log.Info(line);
        if (parts != null) parts.Report.Content = line;
        Running = false;
    }

    static string Reason(Task task) => task.Exception?.GetBaseException().Message ?? "";
}

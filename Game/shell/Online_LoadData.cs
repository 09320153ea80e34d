using Platform.Cloud.Database;
using Platform.Engine;
using Platform.Services;

namespace Game.shell;

/// <summary>The LoadData scene: it sets the signed-in player's database references and loads every record.</summary>
public class Online_LoadData : Behaviour
{
    public static DatabaseReference? userRef;
    public static DatabaseReference? statusRef;
    public static DatabaseReference? questRef;
    public static DatabaseReference? counterRef;
    public static DatabaseReference? storeRef;
    public static DatabaseReference? item;
    public static DatabaseReference? friendList;
    public static DatabaseReference? mail;
    public static DatabaseReference? userLogsRef;
    public static DatabaseReference? ranking;
    public static DatabaseReference? myRanking;
    public static DatabaseReference? chatRef;
    public static DatabaseReference? worldBoss;
    public static DatabaseReference? worldBossRanking;
    public static DatabaseReference? timeRef;

    /// <summary>Set once every record of the player has been read.</summary>
    public static bool isLoaded;

    /// <summary>True while the load has finished and the player's references exist; saves wait for it.</summary>
    public static bool isLoadData => isLoaded && userRef != null && statusRef != null;

    /// <summary>The database every reference of the player is made from.</summary>
    public static DatabaseClient Database => DatabaseClient.Default;

    /// <summary>Builds the signed-in player's references, each from its full path.</summary>
    public static void BuildReferences(string server, string uid, string realmInTen)
    {
        var user = "GameServer/" + server + "/User/" + uid;
        var db = Database;
        userRef = db.Reference(user);
        statusRef = db.Reference(user + "/status");
        questRef = db.Reference(user + "/quest");
        counterRef = db.Reference(user + "/counter");
        storeRef = db.Reference(user + "/store");
        item = db.Reference(user + "/item");
        friendList = db.Reference(user + "/friend");
        mail = db.Reference(user + "/mail");
        userLogsRef = db.Reference(user + "/logsNew");
        ranking = db.Reference("GameServer/" + server + "/Ranking/");
        myRanking = ranking.Child("User").ChildKey(uid);
        var serverNumber = int.TryParse(server, out var n) ? n : 0;
        chatRef = db.Reference(serverNumber <= 29 ? "GlobalData/Chat/" : "GlobalData/ChatSv30/");
        worldBoss = db.Reference("GlobalData/WorldBoss");
        worldBossRanking = db.Reference("GlobalData/WorldBossRanking/" + realmInTen);
        timeRef = db.Reference("Time");
    }

    /// <summary>Forgets the player's references (sign-out, the start of a new load).</summary>
    public static void ClearReferences()
    {
        userRef = statusRef = questRef = counterRef = storeRef = item = friendList = mail = userLogsRef = null;
        ranking = myRanking = chatRef = worldBoss = worldBossRanking = timeRef = null;
        isLoaded = false;
    }

    /// <summary>Signs out of the cloud account, forgets the player's references and opens the login scene.</summary>
    public static void Logout()
    {
        ServiceRegistry.SignIn.SignOut();
        ClearReferences();
        Scenes.Load("2_Login");
    }

    /// <summary>Writes one key or path of the signed-in player's "status" record (not awaited).</summary>
    public static void WriteStatus(string key, object? value) => Observe(statusRef?.Child(key).SetValue(value), "status/" + key);

    /// <summary>Writes several keys of the "status" record in one update (not awaited).</summary>
    public static void WriteStatus(Dictionary<string, object?> values) => Observe(statusRef?.UpdateChildren(values), "status");

    /// <summary>A write nobody waits for still gets its failure logged, so a lost save is never silent.</summary>
    public static void Observe(Task? write, string what)
    {
        write?.ContinueWith(t => Platform.Core.Log.Warning($"Saving {what} failed: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }
}

using System.Collections;
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.startup;
using Game.shell.time;
using Game.shell.ui;
using Game.shops;
using Game.shops.purchases;
using Game.social;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// The LoadData scene: it sets the signed-in player's database references, reads every record of the
/// player into memory in a fixed order, reads the server time and the shared period starts, credits the
/// energy earned while away, runs the day, week and period resets, fills the inventory and opens the lobby.
/// While it runs, the savers drop their writes, so what the load changes itself it writes at once.
/// </summary>
public class Online_LoadData : Behaviour
{
    public const string LoadFailText = "Load Data Fail!!";
    public const string TimeFailText = "Fail to connect to time server!";
    public const string InventoryFailText = "Load Data Inventory Fail";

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

    /// <summary>The profile pictures' folder of the file store (the store the game uses now).</summary>
    public static StorageReference storageRef => new(ServiceRegistry.Storage, StoragePaths.ProfileFolder);

    /// <summary>The line under the bar.</summary>
    public Text? text;

    public Slider? progessBar;

    public string gotoScene = "4_Lobby";

    /// <summary>Builds the signed-in player's references, each from its full path.</summary>
    public static void BuildReferences(string server, string uid, string realmInTen)
    {
        var db = Database;
        userRef = db.Reference(DatabasePaths.User(server, uid));
        statusRef = userRef.Child(DatabasePaths.Status);
        questRef = userRef.Child(DatabasePaths.Quest);
        counterRef = userRef.Child(DatabasePaths.Counter);
        storeRef = userRef.Child(DatabasePaths.Store);
        item = userRef.Child(DatabasePaths.Item);
        friendList = userRef.Child(DatabasePaths.Friend);
        mail = userRef.Child(DatabasePaths.Mail);
        userLogsRef = userRef.Child(DatabasePaths.PurchaseLogs);
        ranking = db.Reference(DatabasePaths.Ranking(server));
        myRanking = db.Reference(DatabasePaths.RankingRow(server, uid));
        var serverNumber = int.TryParse(server, out var n) ? n : 0;
        chatRef = db.Reference(DatabasePaths.Chat(serverNumber));
        worldBoss = db.Reference(DatabasePaths.WorldBoss);
        worldBossRanking = db.Reference(DatabasePaths.WorldBossRanking(realmInTen));
        timeRef = db.Reference(DatabasePaths.Time);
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
    public static void WriteStatus(string key, object? value) => Observe(statusRef is { } s ? s.Child(key).SetValue(value) : null, DatabasePaths.Status + "/" + key);

    /// <summary>Writes several keys of the "status" record in one update (not awaited).</summary>
    public static void WriteStatus(Dictionary<string, object?> values) => Observe(statusRef is { } s ? s.UpdateChildren(values) : null, DatabasePaths.Status);

    /// <summary>A write nobody waits for still gets its failure logged, so a lost save is never silent.</summary>
    public static void Observe(Task? write, string what)
    {
        write?.ContinueWith(t => Platform.Core.Log.Warning($"Saving {what} failed: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    // ---- the load ----

    protected override void OnStart()
    {
        ClearReferences();
        MailBoxWindow.mailList.Clear();
        // The tutorial state lives for the whole run: a player who signs in after another starts from their own record.
        T_Static.Reset();
        var uid = ServiceRegistry.SignIn.Uid;
        if (uid != null) StartRoutine(Load(uid));
        else Scenes.Load("2_Login");
        if (GameCounter.instance is { } counter) counter.last_random_code = Online_Login.RANDOMCODE;
    }

    void Detail(string line)
    {
        if (text != null) text.Content = line;
    }

    void Bar(float value)
    {
        if (progessBar != null) progessBar.Value = value;
    }

    /// <summary>Tells the player; the box's sign-out takes them back to the login scene.</summary>
    static void Fail(string message) => Warning_Window.ShowWarning(message, WarningAction.Logout, null, "Close");

    IEnumerator Load(string uid)
    {
        LocalPreferences.Shared.SetInt("enegrySaverEnable", 0);
        Detail("Loading...");
        yield return Wait.Seconds(0.15f);

        BuildReferences(Online_Login.server, uid, Online_Login.GetServerInTen(Online_Login.ServerIndex));
        Database.SetPersistenceEnabled(false);
        var player = PlayerStatus.instance!;
        var counter = GameCounter.instance!;

        Detail("Load Status Data");
        player.ResetAll();
        Observe(statusRef!.Child("buffList").Remove(), DatabasePaths.Status + "/buffList");
        var status = new DatabaseRead(statusRef);
        yield return status.Run();
        if (!RecordReaders.ReadStatus(status.Snapshot, player, out var banned))
        {
            Fail(LoadFailText);
            yield break;
        }
        var storedClass = player.classPlayer;
        Bar(0.05f);
        if (banned || player.isBan)
        {
            Warning_Window.ShowBan(uid);
            yield break;
        }

        Detail("Load Store Data");
        var store = new DatabaseRead(storeRef!);
        yield return store.Run();
        if (!RecordReaders.ReadStore(store.Snapshot, DiamondShopCounter.instance!))
        {
            Fail(LoadFailText);
            yield break;
        }

        Bar(0.1f);
        Detail("Load Quest Data");
        var quest = new DatabaseRead(questRef!);
        yield return quest.Run();
        if (!RecordReaders.ReadQuest(quest.Snapshot, QuestManager.instance!))
        {
            Fail(LoadFailText);
            yield break;
        }
        Bar(0.15f);
        yield return Wait.Seconds(0.15f);

        Detail("Load Counter Data");
        var counterRead = new DatabaseRead(counterRef!);
        yield return counterRead.Run();
        if (!RecordReaders.ReadCounter(counterRead.Snapshot, counter))
        {
            Fail(LoadFailText);
            yield break;
        }

        Bar(0.2f);
        Detail("Load Inventory Data");
        var items = new DatabaseRead(item!);
        yield return items.Run();
        if (items.Snapshot is not { } itemRecord)
        {
            Fail(LoadFailText);
            yield break;
        }

        Bar(0.25f);
        Detail("Checking Time Data");
        if (Online_Time.instance is { } clock) clock.startTime = Clock.RealtimeSinceStartup;
        long? serverTime = null;
        // A probe that fails tells the player itself (with the sign-out) and never answers.
        yield return Online_Time.GetTime(t => serverTime = t, true);
        if (serverTime is not { } loadTime) yield break;
        if (loadTime == -1)
        {
            Fail(TimeFailText);
            yield break;
        }
        Bar(0.35f);
        Detail("Loading Server Time");
        var periods = timeRef!.GetValueAsync();
        yield return Wait.For(periods);
        if (!periods.IsCompletedSuccessfully)
        {
            Fail(LoadFailText);
            yield break;
        }
        counter.CreditOfflineEnergy(loadTime);
        RunResets(periods.Result, loadTime, counter);
        DiamondShopCounter.instance?.DropPastPeriods(loadTime);
        Detail("Loading Bundle");
        yield return Wait.Seconds(0.25f);
        yield return Wait.Until(() => AtlasLoader.instance?.bundleLoadRequest is not { IsDone: false });

        Detail("Loading inventory data");
        Bar(0.5f);
        if (!itemRecord.HasChildren)
        {
            Fail(InventoryFailText);
            yield break;
        }
        CharacterInventory.instance!.FillFromRecord(itemRecord);
        StoreWornClass(player, storedClass);

        isLoaded = true;
        // Goods of a shop purchase whose answer never came back are put into the bag now.
        DiamondShopCounter.instance?.DeliverPendingGoods();
        // Store purchases paid but never finished (the game closed before their grant) are settled now.
        StorePurchase.SettleUnfinished();
        Detail("Loading Lobby Asset data");
        Online_Time.instance?.StartLoadTime();
        counter.last_random_code = Online_Login.RANDOMCODE;
        new SceneObject("Install Stats AfterLoad").AddBehaviour<InstallStatsCheck>(s => s.saveStage = 1);
        // The lobby's world map reads the fight's bundle as it is built.
        yield return Wait.Until(() => LoadLobbyScene_Oline_LoadData.instance is not { combatLoaded: false });
        Detail("Going to the village!!");
        var lobby = Scenes.LoadAsync(gotoScene, allowActivation: false);
        while (lobby is { IsDone: false })
        {
            Bar(0.75f + 0.25f * lobby.Progress);
            if (lobby.Progress >= 0.9f) lobby.AllowActivation = true;
            yield return null;
        }
        Bar(1f);
    }

    /// <summary>
    /// The class is the worn weapon's; the stored one is what other players' figures and profiles show. A
    /// record that holds another class (characters created before creation stored it were all stored as
    /// swords) takes the worn weapon's, once.
    /// </summary>
    static void StoreWornClass(PlayerStatus player, WeaponClass stored)
    {
        player.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
        if (player.classPlayer == WeaponClass.None || player.classPlayer == stored) return;
        Log.Info($"The stored class {stored} is not the worn weapon's; stored as {player.classPlayer}.");
        WriteStatus(StatusKeys.ClassPlayer, (int)player.classPlayer);
    }

    /// <summary>
    /// The shared period starts known so far, then the day, week and period resets at the load time. The
    /// resets still see the exit time of the player's previous visit; the new one is saved after them.
    /// </summary>
    static void RunResets(DataSnapshot periods, long loadTime, GameCounter counter)
    {
        if (periods.Child("Start_Day_Time") is { Exists: true } day) Online_Time.Start_Day_Time = day.AsLong();
        if (periods.Child("Start_Week_Time") is { Exists: true } week) Online_Time.Start_Week_Time = week.AsLong();
        if (periods.Child("Start_Month_Time") is { Exists: true } month) Online_Time.Start_Month_Time = month.AsLong();
        if (Online_Time.ResetDay(loadTime))
        {
            Online_Time.instance?.ResetFriendData(loadTime);
            counter.last_reset_day = Online_Time.DayStart(loadTime) + 512;
            counter.SaveValueToDatabase(CounterKeys.LastResetDay, counter.last_reset_day, false);
        }
        Online_Time.ResetWeek(loadTime);
        Online_Time.ResetMonth(loadTime);
        counter.last_exit_time = loadTime;
        counter.SaveValueToDatabase(CounterKeys.LastExitTime, loadTime, false);
    }
}

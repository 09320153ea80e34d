using Game.art.items;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.social.friends;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.dev;

/// <summary>
/// The player of the developer scenes: signed in to a database of its own in memory (the game's rules, a
/// developer uid), so that the single-device check and every save run as in play and no real record is
/// touched, with a strong character and a bag of real catalogue items (a sword, stacks, an upgraded piece,
/// fashion, what the forge and the draws take), a worn sword and armour, the game's quests and something to
/// claim in the progression windows. The catalogue and the forge and draw tables are read from the content
/// next to the program.
/// </summary>
public static class DeveloperPlayer
{
    public const string Uid = "developer";

    static readonly string[] bag =
    [
        "SM0012|1|", "BM0006|1|", "AD0017|1|", "RG0009|1|", "NK0014|1|", "ER0003|1|", "IRON|87|", "IRON2|12|",
        "CYSTAL03|5|", "UPSTONE5|3|", "ENERGY002|4|", "HAT_PIRATE|1|", "BOX_STARTER|2|", "RUNE_POW2|1|",
        // What the forge, the profile and the draws take: three equal swords, bait, rune tickets, a reset item.
        "SM0009|1|ATK!2|CRC!1|", "SM0009|1|", "SM0009|1|", "BAIT01|12|", "RUNETICKET01|30|", "RESETSTATUS01|1|", "UPSTONE09|2|",
        // One way into a key dungeon.
        "KEYDUN001|1|",
    ];

    /// <summary>Signs the developer in to the sandbox and makes the player, the counters, the catalogue and the
    /// filled inventory, kept across scenes like the signed-in player's own models.</summary>
    public static void Prepare()
    {
        var sandbox = UseSandboxDatabase();
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p =>
        {
            p.isPlayer = true;
            p.characterName = "Developer";
            // Strong enough to wear everything in the bag.
            p.level_p = 200;
            p.STR_p = p.AGI_p = p.INT_p = 200;
            // A character of this game, with its passive points to spend: no old passives to give back.
            p.forceResetPassiveSkill = true;
            p.PASSIVE_SKILL_POINT = 2 * 200;
            // Into the third biome: the world map shows finished, current and locked biomes.
            p.index_current_Biome = 2;
            p.index_current_Chapter = 1;
        });
        // Something to claim in each progression window: a finished daily hunt, three VIP tiers' worth of
        // recharged diamonds and five battle-pass levels. The purchases' values stand in the record as the
        // database server would have left them, and the character with them, so the server grants a purchase.
        int[] purchased = [0, 0, 0, 1500, 0, 0, 0, 0];
        const int vip = 3;
        new SceneObject("Counter").AddBehaviour<GameCounter>(c =>
        {
            c.isPlayer = true;
            c.kill_mon = [40, 40, 40, 40, 0, 0, 0, 0];
            c.diamond_purchase = purchased;
            c.currentVIP_level = vip;
            c.battlePass_level = 4;
            c.battlePass_exp = 40;
        });
        var server = DatabaseHost.For(sandbox).OperatorClient;
        server.Reference(DatabasePaths.UserRecord(Online_Login.server, Uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object> { [StatusKeys.CharacterName] = "Developer", [StatusKeys.Level] = 200 });
        server.Reference(DatabasePaths.UserRecord(Online_Login.server, Uid, DatabasePaths.Counter)).UpdateChildren(new Dictionary<string, object>
        {
            [ServerRaisedFields.PurchasedDiamonds] = purchased,
            [ServerRaisedFields.VipLevel] = vip,
        });
        var catalogue = LoadCatalogue();
        QuestManagerInLobby.DefinitionSource = () => ItemContent("QuestData.json");
        Game.character.CharacterContent.Reset();
        Game.character.CharacterContent.AssetSource = name => ItemContent(name + ".json");
        new SceneObject("Inventory").AddBehaviour<CharacterInventory>();
        foreach (var kept in (Platform.Engine.Behaviour?[])[PlayerStatus.instance, GameCounter.instance, catalogue, CharacterInventory.instance])
            kept?.Owner.KeepAcrossLoads();
        for (var i = 0; i < bag.Length; i++)
            CharacterInventory.inventorySlot[i].itemData = catalogue.GetItemByString(bag[i]);
        // The bag stands in the record as the game saves it, so that the server finds what the chat shares.
        server.Reference(DatabasePaths.UserRecord(Online_Login.server, Uid, DatabasePaths.Item + "/" + ItemKeys.InventorySlot))
            .UpdateChildren(Enumerable.Range(0, bag.Length).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), i => (object)bag[i]));
        CharacterInventory.itemSlot[3].itemData = catalogue.GetItemByString("SM0004|1|");
        CharacterInventory.itemSlot[4].itemData = catalogue.GetItemByString("AD0005|1|");
        // The bag as the record keeps it: what the server places there (a mail's claim) lands beside these items.
        server.Reference(DatabasePaths.UserRecord(Online_Login.server, Uid, DatabasePaths.Item + "/" + ItemKeys.InventorySlot))
            .SetValue(CharacterInventory.inventorySlot.Select(s => s.StoredText()).ToList());
        SeedSocial(server);
    }

    /// <summary>The sandbox's mails by their keys, oldest first (the mailbox lists the newest first).</summary>
    public static readonly (string Key, MailData Mail)[] SandboxMails =
    [
        ("dev-1-welcome", new MailData { mailType = MailData.WELLCOM_ADVENTURE, mailData = Scene_CreateCharacter.WelcomeReward }),
        ("dev-2-lost", new MailData { mailType = MailData.LOST_ITEM, mailData = "IRON|20|" }),
        ("dev-3-gift", new MailData { mailType = MailData.GIFT, mailData = "coin|500|", msg = "Thank you for testing!" }),
    ];

    /// <summary>The other players of the sandbox: a friend, a player who asked to be friends, and one to ask by id.</summary>
    public static readonly (string Uid, string Name, int Level)[] SandboxPlayers =
        [("sandbox-fay", "Fay", 30), ("sandbox-asker", "Asker", 12), ("sandbox-newcomer", "Newcomer", 3)];

    /// <summary>
    /// Something for the mailbox and the friends window: the welcome gift, a lost item and a gift in the box, a friend whose energy
    /// point of the day waits to be collected and to whom today's is still to send, and a request from another
    /// player, written as the server would have written them.
    /// </summary>
    static void SeedSocial(DatabaseClient server)
    {
        var s = Online_Login.server;
        foreach (var (uid, name, level) in SandboxPlayers)
            server.Reference(DatabasePaths.UserRecord(s, uid, DatabasePaths.Status)).UpdateChildren(new Dictionary<string, object> { [StatusKeys.CharacterName] = name, [StatusKeys.Level] = level });
        foreach (var (key, mail) in SandboxMails) server.Reference(DatabasePaths.UserMail(s, Uid, key)).SetRawJson(RecordJson.ToJson(mail));
        var me = DatabasePaths.PlayerKey(s, Uid);
        var (fay, asker) = (SandboxPlayers[0], SandboxPlayers[1]);
        var number = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        server.Reference(DatabasePaths.FriendEntry(s, Uid, DatabasePaths.PlayerKey(s, fay.Uid))).SetRawJson(RecordJson.ToJson(new FriendData
        {
            userName = fay.Name,
            level = fay.Level,
            isGet = true,
            isSend = false,
            getTime = Online_Time.GetDummyTime(),
            server = number,
        }));
        server.Reference(DatabasePaths.FriendEntry(s, fay.Uid, me)).SetRawJson(RecordJson.ToJson(new FriendData { userName = "Developer", level = 200, server = number }));
        server.Reference(DatabasePaths.FriendRequestEntry(s, Uid, DatabasePaths.PlayerKey(s, asker.Uid)))
            .SetRawJson(RecordJson.ToJson(new FriendRequest { userName = asker.Name, level = asker.Level, server = number }));
    }

    /// <summary>A file of the "item" content next to the program (the developer scenes run without the patcher); null when it is not there.</summary>
    public static string? ItemContent(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "item", file);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The item catalogue of the content next to the program, for a developer scene.</summary>
    public static ItemPoolManager LoadCatalogue()
    {
        var catalogue = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        if (ItemContent("ItemPool.json") is { } items) catalogue.itemPoolData = ItemPoolLoader.Load(items, ItemIcons.Find, CharacterLooks.Find);
        else Log.Warning("The developer player found no item catalogue next to the program.");
        return catalogue;
    }

    /// <summary>Signs the developer in to a database of its own in memory; the database engine it made.</summary>
    public static DatabaseEngine UseSandboxDatabase()
    {
        var engine = DatabaseEngine.InMemory(AccessRules.LoadFromSettings());
        // The operators' nodes, the reward codes among them, as a fresh server holds them.
        Online_LoadData.Observe(OperatorSeed.SeedAsync(DatabaseClient.OperatorForEngine(engine)), "the operator seed");
        var client = DatabaseClient.ForEngine(engine);
        client.RunAs(Uid);
        DatabaseClient.Default = client;
        ServiceRegistry.SignIn = new DeveloperSignIn(Uid, client);
        Online_Login.server = "0";
        Online_LoadData.BuildReferences("0", Uid, "0");
        Online_LoadData.isLoaded = true;
        if (Online_Login.RANDOMCODE.Length == 0) Online_Login.RANDOMCODE = Online_Login.CreateRandomString(10);
        Online_LoadData.counterRef!.Child(CounterKeys.LastRandomCode).SetValue(Online_Login.RANDOMCODE);
        return engine;
    }
}

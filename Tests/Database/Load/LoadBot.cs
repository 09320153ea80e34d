using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.battle_modes.worldboss;
using Game.chat.guards;
using Game.chat.messages;
using Game.chat.sending;
using Game.lobby.village;
using Game.shell.data;
using Game.social.mail;
using Game.social.trade;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Rooms;

namespace Tests.Database.Load;

/// <summary>
/// One simulated player of a load run, over the wire to one server process with the game's own clients: its
/// game starts and signs in again (<see cref="SignInAgain"/>), then, with a pause between, chats in its region's public channel,
/// claims a mail of its box, fights the world boss (the day's three keys), walks in a village room for a few
/// seconds (the village's rooms, joined or made from the lobby's list as the game does, its figure's place
/// streamed at the game's rate), and, one of each pair, trades one piece for one with its partner (each move
/// sent by the player whose move it is, over that player's connection, so the two sides are often on two
/// processes). Every call's time goes to the figures, what was acknowledged to the ledger.
/// </summary>
internal sealed class LoadBot : IDisposable
{
    public const string Server = "1";
    public const int ServerNumber = 1;

    /// <summary>The piece each side of a pair starts with, in slot 0, and trades back and forth.</summary>
    public const string PieceA = "SM0001|1|", PieceB = "SM0002|1|";

    /// <summary>What each mail of a bot's box pays.</summary>
    public const string MailReward = "diamond|5|,IRON|1|";

    public const long MailDiamonds = 5;
    public const string MailItem = "IRON";

    public const int Mails = 12;
    public const long StartDiamonds = 100;

    /// <summary>How long a walk in the village lasts.</summary>
    static readonly TimeSpan WalkTime = TimeSpan.FromSeconds(4);

    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    static readonly string[] VillageRooms = ["Room1", "Room2", "Room3"];

    readonly LoadFigures figures;
    readonly LoadLedger ledger;
    readonly Action<RoomsClient, bool> ticking;
    readonly Random random;
    readonly ChatSpamGuard spam = new();
    readonly string password;
    (int Slot, string Piece) held;
    int claimed;
    int fights;
    int said;
    volatile bool signedIn;

    public LoadBot(int index, string address, string email, string password, string folder, LoadFigures figures, LoadLedger ledger, Action<RoomsClient, bool> ticking)
    {
        Index = index;
        Email = email;
        this.password = password;
        this.figures = figures;
        this.ledger = ledger;
        this.ticking = ticking;
        random = new Random(index);
        held = (0, Piece);
        Client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
        this.folder = folder;
        Directory.CreateDirectory(folder);
        SignIn = StartSignIn();
        Client.TokenSource = () => SignIn.DatabaseToken;
    }

    readonly string folder;

    /// <summary>The game's sign-in, which keeps its session in the data folder (one of its own for each player)
    /// and, when it finds one kept there, takes it up again as the game does at start.</summary>
    ServerSignInService StartSignIn()
    {
        lock (folders)
        {
            var before = DataPaths.DataFolder;
            DataPaths.UseFolder(folder);
            try { return new ServerSignInService(() => Client); }
            finally { DataPaths.UseFolder(before); }
        }
    }

    static readonly object folders = new();

    public int Index { get; }
    public string Email { get; }
    /// <summary>The account's uid, once it signed up.</summary>
    public string Uid { get; set; } = "";
    public DatabaseClient Client { get; }
    public ServerSignInService SignIn { get; private set; }

    /// <summary>The other side of this bot's trades; the bot of the pair with the even index drives them.</summary>
    public LoadBot? Partner { get; set; }

    /// <summary>The piece this bot starts with.</summary>
    public string Piece => Index % 2 == 0 ? PieceA : PieceB;

    public string Region => ChatKeys.Regions[Index % ChatKeys.Regions.Count];

    /// <summary>Signs in, then plays until <paramref name="until"/> (what it is doing then, it finishes).</summary>
    public async Task Play(DateTime until)
    {
        if (!await SignInAgain()) return;
        signedIn = true;
        while (DateTime.UtcNow < until)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(random.Next(500, 2500)));
            switch (random.Next(10))
            {
                case < 4: await Chat(); break;
                case < 6: await Mail(); break;
                case 6: await Boss(); break;
                case 7: await Walk(); break;
                default:
                    if (Index % 2 == 0 && Partner is { signedIn: true } partner) await Trade(partner);
                    else await Chat();
                    break;
            }
        }
    }

    /// <summary>
    /// The player's game starting again: most take up the session their game kept (a renewal of it), one in
    /// ten signs in with e-mail and password, as on a new device (the password's hash is the server's work).
    /// </summary>
    async Task<bool> SignInAgain()
    {
        var start = Stopwatch.GetTimestamp();
        if (Index % 10 == 0)
        {
            try
            {
                await SignIn.SignInWithEmailAsync(Email, password);
                figures.Took("sign in (password)", LoadFigures.Since(start));
                return true;
            }
            catch (SignInException e)
            {
                figures.Failed("sign in (password)", e.Message);
                return false;
            }
        }
        var back = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var game = StartSignIn();
        game.StateChanged += () =>
        {
            if (game.CurrentUser != null) back.TrySetResult();
        };
        if (game.CurrentUser != null) back.TrySetResult();
        try { await back.Task.WaitAsync(Wait); }
        catch (TimeoutException)
        {
            figures.Failed("sign in (session)", "the kept session was not taken up within " + Wait.TotalSeconds + " s");
            return false;
        }
        SignIn = game;
        figures.Took("sign in (session)", LoadFigures.Since(start));
        return true;
    }

    /// <summary>Times one call: its answer (or null when it was refused or got none), with the refusal or failure noted.</summary>
    async Task<T?> Timed<T>(string operation, Func<Task<T>> call)
        where T : class
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            var answer = await call();
            figures.Took(operation, LoadFigures.Since(start));
            return answer;
        }
        catch (DatabaseException e) when (e.IsServerAnswer)
        {
            figures.Took(operation, LoadFigures.Since(start));
            figures.Refused(operation, e.Message);
            return null;
        }
        catch (Exception e) when (e is DatabaseException or TimeoutException or ObjectDisposedException or IOException)
        {
            figures.Failed(operation, e.GetBaseException().Message);
            return null;
        }
    }

    async Task Chat()
    {
        // The game's own spam guard holds back what a player types too fast; the bot keeps to it as the game does.
        if (spam.Count(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) is { } held)
        {
            figures.Refused("chat", "held back by the game: " + held);
            return;
        }
        var msg = $"Hello from {Index}, line {++said}";
        var channel = DatabasePaths.PublicChannel(ServerNumber, Region);
        if (await Timed("chat", () => ChatSend.Call(Client, Server, ChatSend.Public, Region, ChatData.Text, msg)) is { } sent)
            ledger.Sent[sent.Key] = channel;
    }

    /// <summary>Claims the next mail of the box; now and then the same mail twice at once (two taps), which is paid once.</summary>
    async Task Mail()
    {
        if (claimed >= Mails)
        {
            await Chat();
            return;
        }
        var key = MailKey(claimed++);
        var twice = random.Next(4) == 0;
        var claims = await Task.WhenAll(Enumerable.Range(0, twice ? 2 : 1).Select(_ => Timed("mail claim", () => MailCalls.ClaimAsync(Client, Server, key))));
        var paid = claims.Count(c => c != null);
        for (var i = 0; i < paid; i++) ledger.Paid();
        if (paid > 1) ledger.PaidTwice();
    }

    public static string MailKey(int n) => "load" + n.ToString("D3", CultureInfo.InvariantCulture);

    async Task Boss()
    {
        if (fights >= WorldBossFight.KeysADay)
        {
            await Chat();
            return;
        }
        fights++;
        if (await Timed("boss open", () => WorldBossFight.Open(Client, Server)) is not { } fight) return;
        var damage = random.Next(500, 1001);
        if (await Timed("boss damage", () => WorldBossDamage.Deal(Client, Server, fight.Fight, damage)) is { } answer)
            ledger.Damaged(damage, answer.CurrentHp, answer.CurrentHpMul);
    }

    /// <summary>A whole trade with the partner: offer, counter-offer, confirmation, collection.</summary>
    async Task Trade(LoadBot partner)
    {
        var start = Stopwatch.GetTimestamp();
        Task<TradeAnswer?> Move(LoadBot by, string move, (int Slot, string Piece)? offer = null) =>
            Timed("trade move", () => TradeCalls.MoveAsync(by.Client, Server, (by == this ? partner : this).Uid, move,
                offer is { } o ? [new TradeOfferSlot(o.Slot, 1, o.Piece)] : null));

        if (await Move(this, TradeMoves.Send, held) == null) return;
        if (await Move(partner, TradeMoves.Counter, partner.held) == null)
        {
            // The offer goes home again.
            if (await Move(this, TradeMoves.Withdraw) is { } back) held = Placed(back, held.Piece);
            return;
        }
        var confirmed = await Move(this, TradeMoves.Confirm);
        var collected = await Move(partner, TradeMoves.Collect);
        if (confirmed == null || collected == null) return;
        (held, partner.held) = (Placed(confirmed, partner.held.Piece), Placed(collected, held.Piece));
        figures.Took("trade (whole)", LoadFigures.Since(start));
    }

    static (int, string) Placed(TradeAnswer answer, string piece) => (answer.Slots.First(s => s.Value == piece).Key, piece);

    /// <summary>Enters the village (rooms connect, the lobby's list, a room with a seat joined or made), walks, leaves.</summary>
    async Task Walk()
    {
        var start = Stopwatch.GetTimestamp();
        using var rooms = new RemoteRooms(SignIn, Client);
        var connected = Signal();
        var list = new TaskCompletionSource<IReadOnlyList<RoomInfo>>(TaskCreationOptions.RunContinuationsAsynchronously);
        TaskCompletionSource<string?> entered = Signal();
        rooms.Connected += () => connected.TrySetResult(null);
        rooms.ConnectFailed += r => connected.TrySetResult(r);
        rooms.RoomListUpdated += l => list.TrySetResult(l);
        rooms.JoinedRoom += () => entered.TrySetResult(null);
        rooms.JoinRoomFailed += r => entered.TrySetResult(r);
        rooms.CreateRoomFailed += r => entered.TrySetResult(r);
        rooms.ObjectSpawned += o => o.StreamReceived += r =>
        {
            if (r.Next<object>(0L) is long sent) figures.Took("walk (heard)", Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        };
        ticking(rooms, true);
        try
        {
            rooms.Connect();
            if (await connected.Task.WaitAsync(Wait) is { } refused)
            {
                figures.Refused("village enter", refused);
                return;
            }
            rooms.JoinLobby();
            var seen = await list.Task.WaitAsync(Wait);
            var open = VillageRooms.Select(name => (name, seen.FirstOrDefault(r => r.Name == name))).Where(r => r.Item2 == null || r.Item2.PlayerCount < RealtimeNetwork.MaxPlayers).ToList();
            if (open.Count == 0)
            {
                figures.Refused("village enter", "every room is full");
                return;
            }
            var (room, info) = open[random.Next(open.Count)];
            if (info != null) rooms.JoinRoom(room);
            else rooms.CreateRoom(room, RealtimeNetwork.MaxPlayers);
            var why = await entered.Task.WaitAsync(Wait);
            if (why != null && info == null)
            {
                // Another player made it first: in the game the list shows it now, and the next tap joins it.
                entered = Signal();
                rooms.JoinRoom(room);
                why = await entered.Task.WaitAsync(Wait);
            }
            figures.Took("village enter", LoadFigures.Since(start));
            if (why != null)
            {
                figures.Refused("village enter", why);
                return;
            }
            var figure = rooms.Instantiate("Realtime Character", Vector2.Zero);
            var x = 0f;
            figure.WriteStream = w =>
            {
                w.Send(Stopwatch.GetTimestamp());
                w.Send(x += 0.1f);
            };
            await Task.Delay(WalkTime);
        }
        catch (TimeoutException)
        {
            figures.Failed("village enter", "no answer within " + Wait.TotalSeconds + " s");
        }
        finally
        {
            ticking(rooms, false);
        }
    }

    /// <summary>A room request's outcome: null when it went through, else the refusal.</summary>
    static TaskCompletionSource<string?> Signal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose() => Client.Dispose();
}

using System.Collections;
using System.Globalization;
using Game.items;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.player;

/// <summary>
/// One change of the signed-in player's records that must land whole: the slots it fills or empties, the
/// coins and diamonds it spends or pays, the activity counters it raises, the mails it sends and any other
/// keys of the player's records (status, counter, quest, tutorial…) and the EXP it gains, written as one atomic update of the
/// user's node. A claim, a forge action or a draw and what it pays therefore land whole or not at all: a
/// crash, a lost connection or a refused part can neither pay twice nor record the claim without the pay.
/// Nothing in memory changes before the database has taken the update, so a failed write leaves the player
/// exactly as before (the message box says so, and the player may try again); once it has landed, the slots,
/// currencies and counters take the new values and the change's own follow-ups run. Before the data load has
/// finished the change applies in memory only, as the savers drop their writes then. While a change is being
/// written <see cref="IsPending"/> is set, and the features refuse a second press. Main thread only.
/// </summary>
public sealed class RecordChange(string what = "a change of the player's records")
{
    readonly Dictionary<Slot, ItemData?> slots = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, int[]> counters = [];
    readonly Dictionary<string, object?> writes = new(StringComparer.Ordinal);
    readonly List<MailData> mails = [];
    readonly List<Action> followUps = [];
    long? coin;
    int? diamond;
    PlayerStatus.Levelling? levelling;

    static int inFlight;

    /// <summary>The run the changes in flight belong to: a new run (a test's fresh engine) starts with none,
    /// as the completions of the old one never reach it.</summary>
    static GameRuntime? writingIn;

    /// <summary>A change is being written; a feature that changes the records waits for it to end.</summary>
    public static bool IsPending => inFlight > 0 && ReferenceEquals(writingIn, GameRuntime.Current);

    /// <summary>
    /// Runs <paramref name="makeChange"/> once no change is being written, at once when none is: for what the
    /// game itself pays (a fight's reward, the day's gift), which must wait rather than be refused. The change
    /// is made only then, so it counts from what the earlier one left. The wait is a routine of <paramref name="owner"/>.
    /// </summary>
    public static void WhenFree(Behaviour owner, Action makeChange)
    {
        if (!IsPending)
        {
            makeChange();
            return;
        }
        owner.StartRoutine(AfterPending(makeChange));
    }

    /// <summary>
    /// Counts a change that the database server makes in the player's records for the game (a mail's claim
    /// placing items in the bag) as one being written, until the handle is disposed once its answer is taken
    /// over: the game's own changes wait for it as they wait for each other, so none is made from slots or
    /// currencies the server is changing meanwhile. Main thread only.
    /// </summary>
    public static IDisposable Hold()
    {
        var run = GameRuntime.Current;
        if (!IsPending) (inFlight, writingIn) = (0, run);
        inFlight++;
        return new Holding(run);
    }

    sealed class Holding(GameRuntime run) : IDisposable
    {
        bool released;

        public void Dispose()
        {
            if (released) return;
            released = true;
            if (ReferenceEquals(writingIn, run) && inFlight > 0) inFlight--;
        }
    }

    static IEnumerator AfterPending(Action makeChange)
    {
        while (IsPending) yield return null;
        makeChange();
    }

    // ---- slots ----

    /// <summary>The item a slot holds once this change is applied.</summary>
    public ItemData? Held(Slot slot) => slots.TryGetValue(slot, out var item) ? item : slot.itemData;

    /// <summary>Puts this very item object (or nothing) into the slot.</summary>
    public RecordChange Put(Slot slot, ItemData? item)
    {
        slots[slot] = item;
        return this;
    }

    /// <summary>Takes one unit from the slot's stack, emptying the slot at 0.</summary>
    public RecordChange TakeOne(Slot slot)
    {
        if (Held(slot) is not { } item) return this;
        return Put(slot, item.count > 1 ? Recounted(item, item.count - 1) : null);
    }

    /// <summary>
    /// Adds units of an item to the bag as the store would (<see cref="CharacterInventory.PlanAdd"/>; a count
    /// of exactly 1 stands for the item's own count). False, with nothing staged, when the units do not fit.
    /// </summary>
    public bool AddToBag(ItemData item, int count)
    {
        if (count == 1) count = item.COUNT;
        if (count == 0) return true;
        if (CharacterInventory.PlanAdd(item, count, Held) is not { } plan) return false;
        foreach (var (slot, units) in plan)
            Put(slot, Held(slot) is { } stack ? Recounted(stack, stack.count + units) : CharacterInventory.PlacedCopy(item, units));
        return true;
    }

    /// <summary>
    /// Adds the item to the bag, or, when it does not fit, sends it in a lost-item mail written with the
    /// rest of the change, so a paid reward is never lost.
    /// </summary>
    public void AddToBagOrMail(ItemData item, int count)
    {
        if (AddToBag(item, count)) return;
        var units = count == 1 ? item.COUNT : count;
        if (units <= 0) return;
        Log.Warning($"The bag had no room for {units} x {item.itemCode}; they go to the mailbox.");
        mails.Add(RewardDelivery.LostItemMail(item, units));
    }

    /// <summary>Takes units of a code out of the bag in slot order; false, with nothing staged, when the bag holds fewer.</summary>
    public bool UseFromBag(string itemCode, int amount)
    {
        if (CharacterInventory.PlanUse(itemCode, amount, Held) is not { } plan) return false;
        foreach (var (slot, units) in plan)
        {
            var item = Held(slot)!;
            Put(slot, item.count > units ? Recounted(item, item.count - units) : null);
        }
        return true;
    }

    /// <summary>The units of a code in the bag once this change is applied.</summary>
    public long BagCount(string itemCode) => CharacterInventory.CountIn(CharacterInventory.inventorySlot, itemCode, Held);

    /// <summary>Empty open bag slots once this change is applied.</summary>
    public int FreeBagSlots() => CharacterInventory.inventorySlot.Count(s => CharacterInventory.IsFree(s, Held));

    static ItemData Recounted(ItemData item, int count) => CharacterInventory.PlacedCopy(item, count);

    // ---- currencies, counters and keys ----

    public long Coins => coin ?? PlayerStatus.instance?.COIN ?? 0;

    public int Diamonds => diamond ?? PlayerStatus.instance?.DIAMOND ?? 0;

    public RecordChange AddCoins(long amount)
    {
        coin = Coins + amount;
        return this;
    }

    public RecordChange AddDiamonds(int amount)
    {
        diamond = Diamonds + amount;
        return this;
    }

    /// <summary>Gains EXP as <see cref="PlayerStatus.AddExp"/> would, with its bonuses and level-ups (twice in one change adds up).</summary>
    public RecordChange AddExp(float amount)
    {
        if (PlayerStatus.instance is { } player) levelling = player.ExpAfter(levelling ?? player.CurrentLevelling, amount);
        return this;
    }

    /// <summary>Raises an activity counter as <see cref="GameCounter.AddValueToCounter"/> would (twice in one change adds up).</summary>
    public RecordChange Count(string counterName, int value)
    {
        counters.TryGetValue(counterName, out var staged);
        if (GameCounter.instance?.Counted(counterName, value, staged) is { } next) counters[counterName] = next;
        return this;
    }

    /// <summary>A key (or path) of the "status" record; the caller's follow-up keeps memory in step.</summary>
    public RecordChange Status(string key, object? value) => Set(DatabasePaths.Status + "/" + key, value);

    /// <summary>A key (or path) of the "counter" record; the caller's follow-up keeps memory in step.</summary>
    public RecordChange Counter(string key, object? value) => Set(DatabasePaths.Counter + "/" + key, value);

    /// <summary>
    /// A value at a path under the user's node ("quest/lv_Fenlo/3"; null removes); the caller's follow-up
    /// keeps memory in step. The writes land as the same writes in turn would: a later write under an earlier
    /// one changes that value, a later write over earlier ones replaces them.
    /// </summary>
    public RecordChange Set(string path, object? value)
    {
        path = DataPath.Normalize(path);
        foreach (var key in writes.Keys.ToList())
        {
            if (key.Length > path.Length && key.StartsWith(path + "/", StringComparison.Ordinal)) writes.Remove(key);
            else if (path.Length > key.Length && path.StartsWith(key + "/", StringComparison.Ordinal))
            {
                writes[key] = Nest(writes[key], DataPath.Split(path[(key.Length + 1)..]), 0, value);
                return this;
            }
        }
        writes[path] = value;
        return this;
    }

    /// <summary>A record's JSON text at a path under the user's node, as a node (not as one text value).</summary>
    public RecordChange SetJson(string path, string json) => Set(path, JsonTree.Parse(json));

    static object? Nest(object? tree, string[] keys, int at, object? value)
    {
        if (at == keys.Length) return value;
        var branch = tree switch
        {
            IDictionary<string, object?> d => new Dictionary<string, object?>(d, StringComparer.Ordinal),
            IEnumerable list and not string => list.Cast<object?>().Select((v, i) => (v, i)).ToDictionary(e => e.i.ToString(CultureInfo.InvariantCulture), e => e.v, StringComparer.Ordinal),
            _ => new Dictionary<string, object?>(StringComparer.Ordinal),
        };
        branch.TryGetValue(keys[at], out var child);
        branch[keys[at]] = Nest(child, keys, at + 1, value);
        return branch;
    }

    /// <summary>Runs on the main thread once the change has landed (or at once before the data load).</summary>
    public RecordChange Then(Action followUp)
    {
        followUps.Add(followUp);
        return this;
    }

    // ---- writing ----

    /// <summary>The paths under the user's node and their new values.</summary>
    public Dictionary<string, object?> Paths()
    {
        var values = new Dictionary<string, object?>(writes, StringComparer.Ordinal);
        foreach (var (slot, item) in slots)
            if (CharacterInventory.GetRecordKey(slot.slotType) is { } key)
                values[DatabasePaths.Item + "/" + key + "/" + slot.slotId] = item?.ItemToString() ?? "";
        if (coin is { } c) values[DatabasePaths.Status + "/" + StatusKeys.Coin] = c;
        if (diamond is { } d) values[DatabasePaths.Status + "/" + StatusKeys.Diamond] = d;
        if (levelling is { } l)
        {
            values[DatabasePaths.Status + "/" + StatusKeys.Exp] = l.Exp;
            if (l.Level != PlayerStatus.instance?.LEVEL)
            {
                values[DatabasePaths.Status + "/" + StatusKeys.Level] = l.Level;
                values[DatabasePaths.Status + "/" + StatusKeys.Point] = l.Point;
                values[DatabasePaths.Status + "/" + StatusKeys.PassiveSkillPoint] = l.PassiveSkillPoint;
            }
        }
        foreach (var (name, array) in counters) values[DatabasePaths.Counter + "/" + name] = array;
        if (mails.Count > 0 && Online_LoadData.mail is { } mailbox)
            foreach (var mail in mails)
            {
                var entry = mailbox.Push();
                mail.mailKey = entry.Key ?? "";
                // A mail is a record of its own: its JSON goes in as a node, not as one text value.
                values[DatabasePaths.Mail + "/" + mail.mailKey] = JsonTree.Parse(RecordJson.ToJson(mail));
            }
        return values;
    }

    /// <summary>
    /// Writes the change in one update; <paramref name="done"/> hears on the main thread whether it landed.
    /// A change made while another is pending is refused at once (false).
    /// </summary>
    public void Commit(Action<bool>? done = null)
    {
        if (IsPending)
        {
            Log.Warning("A change of the player's records was refused: another one is still being written.");
            done?.Invoke(false);
            return;
        }
        if (!Online_LoadData.isLoadData || Online_LoadData.userRef is not { } user)
        {
            Apply();
            done?.Invoke(true);
            return;
        }
        var values = Paths();
        var run = GameRuntime.Current;
        if (!IsPending) (inFlight, writingIn) = (0, run);
        inFlight++;
        user.UpdateChildren(values).ContinueWith(t => MainThread.Post(() =>
        {
            // A completion that outlived its run (a test's engine) has nothing left to change.
            if (!ReferenceEquals(GameRuntime.Current, run)) return;
            inFlight--;
            if (t.IsCompletedSuccessfully) Apply();
            else
            {
                Log.Error($"Writing {what} failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                Warning_Window.ShowWarning(CharacterInventory.WriteFailedText, WarningAction.None, null, "Close");
            }
            done?.Invoke(t.IsCompletedSuccessfully);
        }), TaskScheduler.Default);
    }

    void Apply()
    {
        foreach (var (slot, item) in slots)
            CharacterInventory.UpdateItemSlotWhenDrag(slot.slotId, item, slot.slotType);
        PlayerStatus.instance?.AdoptCurrencies(coin, diamond);
        if (levelling is { } after) PlayerStatus.instance?.AdoptLevelling(after);
        if (GameCounter.instance is { } counter)
            foreach (var (name, array) in counters) counter.AdoptCounter(name, array);
        foreach (var mail in mails) MailBoxWindow.Received(mail);
        foreach (var followUp in followUps) followUp();
    }
}

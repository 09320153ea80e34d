using Game.shell.data;
using Game.shell.signin;
using Platform.Engine;

namespace Game.shops;

/// <summary>The player's shop counters by period (how many of each card were bought), stored in the user's
/// "store" record.</summary>
public class DiamondShopCounter : Behaviour
{
    public static DiamondShopCounter? instance;

    public int[] fenlo = new int[60];
    public int[] weekly = new int[30];
    public int[] montly = new int[30];
    public int[] fenlo_coin = new int[30];
    public int[] mall_fenlo = new int[30];
    public int[] mall_weekly = new int[30];
    public int[] mall_resell = new int[10];
    public int daily_free_diamond = 10;
    public int daily_coin_buy = 3;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The defaults, in memory only (the record reader calls it before it reads the record).</summary>
    public void ResetAll()
    {
        fenlo = new int[60];
        weekly = new int[30];
        montly = new int[30];
        fenlo_coin = new int[30];
        mall_fenlo = new int[30];
        mall_weekly = new int[30];
        mall_resell = new int[10];
        daily_free_diamond = 10;
        daily_coin_buy = 3;
    }

    /// <summary>After the record was read: every list at its fixed length, loaded entries kept, new ones 0.</summary>
    public void SetupAfterLoad()
    {
        Array.Resize(ref fenlo, 60);
        Array.Resize(ref weekly, 30);
        Array.Resize(ref montly, 30);
        Array.Resize(ref mall_fenlo, 30);
        Array.Resize(ref mall_weekly, 30);
        Array.Resize(ref mall_resell, 10);
        Array.Resize(ref fenlo_coin, 30);
    }

    public void Reset_Fenlo(bool waitLoaded)
    {
        fenlo = new int[60];
        fenlo_coin = new int[30];
        mall_fenlo = new int[30];
        daily_free_diamond = 10;
        daily_coin_buy = 3;
        Write(waitLoaded, new()
        {
            [StoreKeys.Fenlo] = null,
            [StoreKeys.FenloCoin] = null,
            ["mall_fenlo"] = null,
            ["daily_coin_buy"] = daily_coin_buy,
            ["daily_free_diamond"] = daily_free_diamond,
        });
    }

    public void Reset_Weekly(bool waitLoaded)
    {
        weekly = new int[30];
        mall_weekly = new int[30];
        mall_resell = new int[10];
        Write(waitLoaded, new() { [StoreKeys.Weekly] = null, ["mall_weekly"] = null, ["mall_resell"] = null });
    }

    public void Reset_Montly(bool waitLoaded)
    {
        montly = new int[30];
        Write(waitLoaded, new() { [StoreKeys.Montly] = null });
    }

    static void Write(bool waitLoaded, Dictionary<string, object?> values)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        if (Online_LoadData.storeRef is not { } store) return;
        Online_LoadData.Observe(store.UpdateChildren(values), store.Path);
    }
}

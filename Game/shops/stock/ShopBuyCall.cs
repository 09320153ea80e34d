using System.Collections;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.stock;

/// <summary>
/// One shop purchase the database server keeps count of, as the game waits for it: the call goes out with a
/// purchase key of its own, and a call that gets no answer is sent again with the same key (the server
/// answers a key it has seen with what that purchase left, and charges nothing more). Afterwards
/// <see cref="Answer"/>, or <see cref="Refusal"/> with the server's reason, says how it went; a refusal by
/// the single-device check is <see cref="OtherDevice"/>, which the shops keep silent. Main thread only.
/// </summary>
public sealed class ShopBuyCall<TAnswer>(string what, Func<DatabaseClient, string, Task<TAnswer>> send) where TAnswer : class
{
    /// <summary>How long the call waits before it is sent again after a call that got no answer.</summary>
    public static readonly float[] RetryDelays = [1f, 3f];

    /// <summary>The key the server files this purchase under.</summary>
    public string BuyKey { get; } = PushKey.Next();

    public TAnswer? Answer { get; private set; }

    public string? Refusal { get; private set; }

    /// <summary>The server refused because another device signed in to the account since.</summary>
    public bool OtherDevice => Refusal == StockTexts.OtherDevice;

    /// <summary>No call got an answer: the server may or may not have made the purchase.</summary>
    public bool AnswerLost { get; private set; }

    public IEnumerator Run()
    {
        for (var attempt = 0; ; attempt++)
        {
            var call = send(Online_LoadData.Database, BuyKey);
            yield return Wait.For(call);
            if (call.IsCompletedSuccessfully)
            {
                Answer = call.Result;
                yield break;
            }
            var error = call.Exception?.GetBaseException();
            if (error is DatabaseException { IsServerAnswer: true })
            {
                Refusal = error.Message;
                if (!OtherDevice) Log.Info($"The server refused {what}: {error.Message}");
                yield break;
            }
            Log.Warning($"{what} got no answer: " + (error?.Message ?? "cancelled"));
            if (attempt == RetryDelays.Length)
            {
                AnswerLost = true;
                Refusal = StockTexts.NoAnswer;
                // The purchase may stand: its goods wait under its key and come at the next load, and the
                // values it changed are read again before anything saves over them.
                PlayerStatus.instance?.StartRoutine(Settle());
                yield break;
            }
            yield return Wait.Seconds(RetryDelays[attempt]);
        }
    }

    /// <summary>How often, and how many times, a purchase left without an answer is sent again to learn what it left.</summary>
    public const float SettleEvery = 5f;
    public const int SettleTimes = 120;

    /// <summary>Once the server can be reached again, the same call (which charges nothing twice) tells what the purchase left.</summary>
    IEnumerator Settle()
    {
        for (var i = 0; i < SettleTimes; i++)
        {
            yield return Wait.Seconds(SettleEvery);
            var call = send(Online_LoadData.Database, BuyKey);
            yield return Wait.For(call);
            if (call.IsCompletedSuccessfully)
            {
                Answer = call.Result;
                Settled?.Invoke(call.Result);
                yield break;
            }
            if (call.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true }) yield break;
        }
    }

    /// <summary>Runs with the answer a later call brought, after the first calls got none.</summary>
    public Action<TAnswer>? Settled { get; set; }

    /// <summary>The signed-in player's login code, which the server compares with the stored one.</summary>
    public static string LoginCode => Online_Login.RANDOMCODE;
}

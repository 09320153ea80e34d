using Platform.Cloud.Database;

namespace Game.shell.data;

/// <summary>
/// Counters that many clients raise at once ("UserCount", the install funnel): one is added in a
/// transaction, so no concurrent raise is lost, and a missing node counts as 0. The rules accept only a
/// raise by exactly one.
/// </summary>
public static class SharedCount
{
    public static Task<TransactionOutcome> AddOne(DatabaseReference counter) =>
        counter.RunTransaction(node =>
        {
            node.Value = node.AsLong() + 1;
            return true;
        });
}

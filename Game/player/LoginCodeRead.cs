using System.Collections;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;

namespace Game.player;

/// <summary>
/// One read of the login code that the device which signed in last wrote to "counter/last_random_code".
/// A code other than this run's means another device has taken over the account. The checks fail closed:
/// a read that fails, or finds no code at all, counts as <see cref="Failed"/>; an empty code is an account
/// that no device has claimed and lets everything through.
/// </summary>
public sealed class LoginCodeRead(DatabaseReference code)
{
    public bool Failed { get; private set; }

    public string Stored { get; private set; } = "";

    public bool IsOtherDevice => !Failed && Stored.Length > 0 && Stored != Online_Login.RANDOMCODE;

    /// <summary>The routine to wait for; afterwards the properties hold the answer.</summary>
    public IEnumerator Run()
    {
        var read = new DatabaseRead(code);
        yield return read.Run();
        var text = read.Snapshot is { Exists: true } s ? s.AsString() : null;
        Failed = text == null;
        Stored = text ?? "";
    }
}

/*
 * Exercises the server-backed sign-in service against database hosts in this process: creating
 * accounts, refusing bad input, resuming a kept session and cancelling. The service reaches its
 * server through a delegate that returns a client, and its tasks are waited for with the scope's
 * Pump, Value or PumpUntil, which run main-thread work meanwhile. The session file lies in the
 * scope's data folder, so a second service built in the same scope stands for the game after a
 * restart.
 */
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Tests.Database;

namespace Tests.Services;

public class SignInTests
{
    /// <summary>
    /// Also searched for as plain text in the log and files, so it must stay a phrase that would
    /// not turn up there by chance.
    /// </summary>
    const string Password = "correct horse 7";

    [Fact]
    public void An_email_account_signs_in_keeps_no_password_and_never_tells_whether_an_address_has_an_account()
    {
        using var scope = new ServiceTestScope();
        // Opened on disk in the scope's folder instead of using the in-memory scope.Host, so that
        // AllFileText covers the server's files too.
        using var host = DatabaseHost.Open(scope.Folder, TestDatabase.GameRules());
        using var client = DatabaseClient.ForHost(host);
        var service = new ServerSignInService(() => client);
        var changes = 0;
        service.StateChanged += () => changes++;

        var created = ServiceTestScope.Value(service.CreateUserWithEmailAsync(" Mira@Example.com ", Password));
        // The address is stored trimmed and in lower case, which is why the differently cased
        // spellings below name the same account.
        Assert.Equal("mira@example.com", created.Email);
        Assert.Equal(created.UserId, service.Uid);
        Assert.Equal(created.UserId, host.Identify(service.DatabaseToken).Uid);
        ServiceTestScope.PumpUntil(() => changes == 1);

        // Pump waits without throwing, so the failed task can be inspected. Its Exception is an
        // AggregateException, hence the InnerException, and IsType accepts exactly
        // SignInException.
        string Refusal(Task<SignInUser> task)
        {
            ServiceTestScope.Pump(task);
            Assert.True(task.IsFaulted);
            return Assert.IsType<SignInException>(task.Exception!.InnerException).Message;
        }
        // One account per address on a server, whichever game asks.
        using var otherGame = DatabaseClient.ForHost(host);
        Assert.Equal(SignInMessages.EmailTaken, Refusal(new ServerSignInService(() => otherGame).CreateUserWithEmailAsync("MIRA@example.com", "another pass")));
        Assert.Equal(SignInMessages.WrongEmailOrPassword, Refusal(service.SignInWithEmailAsync("mira@example.com", "wrong pass 7")));
        // An unknown address gets the same message as a wrong password; the two differ in the log
        // alone, as checked further down.
        Assert.Equal(SignInMessages.WrongEmailOrPassword, Refusal(service.SignInWithEmailAsync("nobody@example.com", Password)));
        // The samples lack, in turn, the at sign, the domain, the name, an unbroken name (it has a
        // space) and a dot in the domain.
        foreach (var notAnAddress in new[] { "mira", "mira@", "@example.com", "mi ra@example.com", "mira@example" })
            Assert.Equal(SignInMessages.NotAnEmail, Refusal(service.SignInWithEmailAsync(notAnAddress, Password)));
        Assert.Equal(SignInMessages.PasswordLength, Refusal(service.CreateUserWithEmailAsync("kai@example.com", "12345")));
        // Refused attempts leave the player who was already signed in as they were.
        Assert.Equal(created.UserId, service.Uid);

        service.SignOut();
        Assert.Null(service.CurrentUser);
        Assert.Equal(created.UserId, ServiceTestScope.Value(service.SignInWithEmailAsync("MIRA@example.com", Password)).UserId);

        // The detail of each refusal is in the log; no password is in the log or in any file, the server's included.
        Assert.Contains(scope.LogLines, l => l.Contains("registered already"));
        Assert.Contains(scope.LogLines, l => l.Contains("wrong password for mira@example.com"));
        Assert.Contains(scope.LogLines, l => l.Contains("no account uses nobody@example.com"));
        // Gathered after the last sign-in, so that all the attempts above are covered.
        var everything = string.Join("\n", scope.LogLines) + scope.AllFileText();
        foreach (var secret in new[] { Password, "another pass", "wrong pass 7" }) Assert.DoesNotContain(secret, everything);
    }

    [Fact]
    public void A_kept_session_signs_in_again_after_a_restart_and_signing_out_ends_it_on_the_server()
    {
        using var scope = new ServiceTestScope();
        var first = new ServerSignInService(() => scope.Database);
        var uid = ServiceTestScope.Value(first.CreateUserWithEmailAsync("kai@example.com", Password)).UserId;
        var session = Path.Combine(scope.Folder, "auth", "session.json");
        // Exactly owner read and write. ModeOf throws PlatformNotSupportedException on Windows, so
        // this test needs a Unix system.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ServiceTestScope.ModeOf(session));
        Assert.DoesNotContain(uid, File.ReadAllText(session));

        var restarted = new ServerSignInService(() => scope.Database);
        // No sign-in method is called on this service: the uid comes from the kept session, while
        // the queue is pumped.
        ServiceTestScope.PumpUntil(() => restarted.Uid == uid);
        // Taken before SignOut, because the host is asked about this same token afterwards.
        var token = restarted.DatabaseToken;
        Assert.Equal(uid, scope.Host.Identify(token).Uid);

        restarted.SignOut();
        // SignOut gives no task to await, so the host is polled until the token identifies nobody.
        ServiceTestScope.PumpUntil(() => scope.Host.Identify(token).Uid == null);
        Assert.False(File.Exists(session));
        var third = new ServerSignInService(() => scope.Database);
        // There is no event for a session that does not resume, so any attempt gets 100 ms. The
        // PumpUntil that follows has a condition that is true at once and just runs the queue.
        Thread.Sleep(100);
        ServiceTestScope.PumpUntil(() => true);
        Assert.Null(third.CurrentUser);
    }

    [Fact]
    public void Cancelled_before_it_starts_a_sign_in_reports_cancelled()
    {
        using var scope = new ServiceTestScope();
        var task = new ServerSignInService(() => scope.Database).CreateUserWithEmailAsync("kai@example.com", Password, new CancellationToken(canceled: true));
        // Waited for with PumpUntil and not Value, which would rethrow the cancellation.
        ServiceTestScope.PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCanceled);
    }
}

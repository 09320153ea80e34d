using Platform.Cloud;
using Platform.Cloud.Auth;

namespace Tests.Services;

public class SignInTests
{
    const string Password = "correct horse 7";

    [Fact]
    public void EmailAccountSignsInKeepsNoPasswordAndRefusesWithOneText()
    {
        using var scope = new ServiceTestScope();
        var service = new LocalSignInService();
        var changes = 0;
        service.StateChanged += () => changes++;

        var created = ServiceTestScope.Value(service.CreateUserWithEmailAsync(" Mira@Example.com ", Password));
        Assert.Equal("mira@example.com", created.Email);
        Assert.Equal(created.UserId, service.Uid);
        Assert.Equal(created.UserId, AuthToken.Verify(service.DatabaseToken));
        Assert.Equal(1, changes);

        var duplicate = ServiceTestScope.Pump(service.CreateUserWithEmailAsync("mira@example.com", "another pass"));
        var wrong = ServiceTestScope.Pump(service.SignInWithEmailAsync("mira@example.com", "wrong pass 7"));
        var unknown = ServiceTestScope.Pump(service.SignInWithEmailAsync("nobody@example.com", Password));
        foreach (var refused in new[] { duplicate, wrong, unknown })
        {
            Assert.True(refused.IsFaulted);
            Assert.Equal(SignInException.PlayerText, refused.Exception!.InnerException!.Message);
        }
        Assert.Equal(created.UserId, service.Uid);

        service.SignOut();
        Assert.Null(service.CurrentUser);
        Assert.Equal(created.UserId, ServiceTestScope.Value(service.SignInWithEmailAsync("MIRA@example.com", Password)).UserId);

        // The detail of each refusal is in the log; no password is in the log or in any file.
        Assert.Contains(scope.LogLines, l => l.Contains("already registered"));
        Assert.Contains(scope.LogLines, l => l.Contains("wrong password for mira@example.com"));
        var everything = string.Join("\n", scope.LogLines) + scope.AllFileText();
        foreach (var secret in new[] { Password, "another pass", "wrong pass 7" }) Assert.DoesNotContain(secret, everything);
    }

    [Fact]
    public void SignInSurvivesARestartAndSignOutEndsIt()
    {
        using var scope = new ServiceTestScope();
        var uid = ServiceTestScope.Value(new LocalSignInService().CreateUserWithEmailAsync("kai@example.com", Password)).UserId;

        var session = Path.Combine(scope.Folder, "auth", "session.json");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ServiceTestScope.ModeOf(session));
        var restarted = new LocalSignInService();
        Assert.Equal(uid, restarted.Uid);
        restarted.SignOut();
        Assert.Null(new LocalSignInService().CurrentUser);
    }

    [Fact]
    public void CancelledBeforeStartReportsCancelled()
    {
        using var scope = new ServiceTestScope();
        var task = new LocalSignInService().CreateUserWithEmailAsync("kai@example.com", Password, new CancellationToken(canceled: true));
        ServiceTestScope.PumpUntil(() => task.IsCompleted);
        Assert.True(task.IsCanceled);
    }
}

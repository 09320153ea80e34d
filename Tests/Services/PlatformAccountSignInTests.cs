using Platform.Cloud.Auth;

namespace Tests.Services;

public class PlatformAccountSignInTests
{
    [Theory]
    [InlineData(SignInProviders.Google)]
    [InlineData(SignInProviders.Facebook)]
    [InlineData(SignInProviders.Apple)]
    public void ChosenAccountSignsInAndSignsInAgainAsTheSameUser(string provider)
    {
        using var scope = new ServiceTestScope();
        var standIn = provider == SignInProviders.Apple ? new AppleAccountStandIn(() => scope.Database) : new PlatformAccountStandIn(provider, () => scope.Database);
        // The script must be set before signing in, as it answers the chooser in place of a
        // player.
        standIn.Choosers.Script = chooser => chooser.Choose("Ayla Storm");
        var service = new ServerSignInService(() => scope.Database);

        var first = SignInOnce(standIn, service);
        Assert.Equal(provider, first.ProviderId);
        Assert.Equal("Ayla Storm", first.DisplayName);

        service.SignOut();
        Assert.Equal(first.UserId, SignInOnce(standIn, service).UserId);
        // Choosing the same name twice leaves one entry, so the second sign-in reused the account
        // instead of adding another.
        Assert.Equal(["Ayla Storm"], standIn.Choosers.Current!.AccountNames);
    }

    [Fact]
    public void PlayerBackingOutCancelsTheAccountSignIn()
    {
        using var scope = new ServiceTestScope();
        var standIn = new PlatformAccountStandIn(SignInProviders.Google);
        standIn.Choosers.Script = chooser => chooser.Cancel();
        // Pump returns the finished task itself, which lets the test tell a cancelled sign-in from
        // a failed one.
        Assert.True(ServiceTestScope.Pump(standIn.SignInAsync()).IsCanceled);
    }

    [Fact]
    public void TamperedForeignOrMismatchedTokensAreRefused()
    {
        using var scope = new ServiceTestScope();
        var google = new PlatformAccountStandIn(SignInProviders.Google, () => scope.Database);
        var apple = new AppleAccountStandIn(() => scope.Database);
        google.Choosers.Script = apple.Choosers.Script = chooser => chooser.Choose("Ayla");
        var service = new ServerSignInService(() => scope.Database);
        var googleToken = ServiceTestScope.Value(google.SignInAsync()).Token;
        var rawNonce = AppleNonce.Create();
        var appleToken = ServiceTestScope.Value(apple.SignInAsync(AppleNonce.Hash(rawNonce))).Token;
        var appleWithoutNonce = ServiceTestScope.Value(apple.SignInAsync()).Token;

        var body = googleToken[..googleToken.IndexOf('.')];
        // Swapping the first character between A and B guarantees a changed body whatever the
        // token holds: "Abc" becomes "Bbc", "xyz" becomes "Ayz".
        var tamperedBody = (body[0] == 'A' ? "B" : "A") + body[1..];
        // In order: a changed body, a changed token end, a Google token offered as Facebook, an
        // Apple token with another nonce, the same token with no nonce, and a token issued without
        // a nonce but offered with one. Picking "yy" when the second-last character is already x
        // keeps the second case from equalling the real token.
        var refused = new[]
        {
            new ProviderCredential(SignInProviders.Google, tamperedBody + googleToken[body.Length..]),
            new ProviderCredential(SignInProviders.Google, googleToken[..^2] + (googleToken[^2] == 'x' ? "yy" : "xx")),
            new ProviderCredential(SignInProviders.Facebook, googleToken),
            new ProviderCredential(SignInProviders.Apple, appleToken, AppleNonce.Create()),
            new ProviderCredential(SignInProviders.Apple, appleToken),
            new ProviderCredential(SignInProviders.Apple, appleWithoutNonce, rawNonce),
        };
        foreach (var credential in refused)
        {
            var task = ServiceTestScope.Pump(service.SignInWithCredentialAsync(credential));
            Assert.True(task.IsFaulted);
            Assert.IsType<SignInException>(task.Exception!.InnerException);
        }
        // Must come before the valid sign-in below, which sets a user.
        Assert.Null(service.CurrentUser);
        Assert.Contains(scope.LogLines, l => l.Contains("the nonce does not match"));
        Assert.Contains(scope.LogLines, l => l.Contains("the token is not genuine"));

        // The same Apple token passes with its own raw nonce, so the refusals above came from the
        // nonce and did not use the token up.
        Assert.Equal(SignInProviders.Apple, ServiceTestScope.Value(service.SignInWithCredentialAsync(new(SignInProviders.Apple, appleToken, rawNonce))).ProviderId);
    }

    [Fact]
    public void AppleCredentialStateFollowsTheAccount()
    {
        using var scope = new ServiceTestScope();
        var apple = new AppleAccountStandIn(() => scope.Database);
        apple.Choosers.Script = chooser => chooser.Choose("Ayla");
        var account = ServiceTestScope.Value(apple.SignInAsync(AppleNonce.Hash(AppleNonce.Create())));

        Assert.Equal(AppleCredentialState.Authorized, ServiceTestScope.Value(apple.GetCredentialStateAsync(account.AccountId)));
        apple.Revoke(account.AccountId);
        Assert.Equal(AppleCredentialState.Revoked, ServiceTestScope.Value(apple.GetCredentialStateAsync(account.AccountId)));
        // An unknown account id is an ordinary answer, not a failed task.
        Assert.Equal(AppleCredentialState.NotFound, ServiceTestScope.Value(apple.GetCredentialStateAsync("unknown")));
    }

    [Fact]
    public void NonceIsThirtyTwoAlphanumericCharacters()
    {
        var nonce = AppleNonce.Create();
        Assert.Equal(32, nonce.Length);
        Assert.All(nonce, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        // A fixed string could pass the length and character checks, so two draws are compared as
        // well.
        Assert.NotEqual(nonce, AppleNonce.Create());
    }

    static SignInUser SignInOnce(PlatformAccountStandIn standIn, ServerSignInService service)
    {
        var rawNonce = AppleNonce.Create();
        var account = ServiceTestScope.Value(standIn.SignInAsync(AppleNonce.Hash(rawNonce)));
        return ServiceTestScope.Value(service.SignInWithCredentialAsync(account.ToCredential(rawNonce)));
    }
}

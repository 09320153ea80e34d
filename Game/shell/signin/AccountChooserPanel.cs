using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Engine;
using Platform.Services;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// Draws the account chooser of the local Google, Facebook and Apple stand-ins: the accounts already used
/// on this machine as buttons, a field for a new account's name, and a way back out.
/// </summary>
public class AccountChooserPanel : ChooserPanel<AccountChooser>
{
    public Text? title;

    /// <summary>Where the account buttons go; <see cref="accountButton"/> (kept elsewhere, hidden) is their template.</summary>
    public SceneObject? accounts;

    public Button? accountButton;
    public InputField? newName;

    /// <summary>Says why "Continue" did not go on (nothing typed, too long a name).</summary>
    public Text? hint;

    protected override IEnumerable<QuestionBoard<AccountChooser>> Boards() =>
        ((IPlatformAccountSignIn[])[ServiceRegistry.GoogleAccount, ServiceRegistry.FacebookAccount, ServiceRegistry.AppleAccount])
            .OfType<PlatformAccountStandIn>().Select(s => s.Choosers);

    protected override void Fill(AccountChooser chooser)
    {
        if (title != null) title.Content = "Sign in with " + ProviderName(chooser.ProviderId);
        if (newName != null) newName.Text = "";
        if (hint != null) hint.Content = "";
        if (accounts == null || accountButton == null) return;
        foreach (var old in accounts.Children.ToList()) SceneObject.Destroy(old);
        foreach (var name in chooser.AccountNames)
        {
            var b = SceneObject.Instantiate(accountButton.Owner, accounts).GetBehaviour<Button>()!;
            b.Owner.SetActive(true);
            b.Label?.Content = name;
            b.OnClick.AddListener(() => Choose(name));
        }
    }

    static string ProviderName(string providerId) => providerId switch
    {
        SignInProviders.Google => "Google",
        SignInProviders.Facebook => "Facebook",
        SignInProviders.Apple => "Apple",
        _ => providerId,
    };

    /// <summary>The field's button: a new (or typed) account name. A name that cannot be one keeps the chooser open and says why.</summary>
    public void ChooseNew()
    {
        var name = newName?.Text ?? "";
        if (hint != null) hint.Content = AccountChooser.Problem(name) ?? "";
        Choose(name);
    }
}

using Platform.Cloud.Auth;
using Platform.Engine;
using Platform.Services;
using Platform.UI;

namespace Game.shell.signin;

/// <summary>
/// Draws the account chooser of the local Google, Facebook and Apple stand-ins: the accounts already used
/// on this machine as buttons, a field for a new account's name, and a way back out.
/// </summary>
public class AccountChooserPanel : Behaviour
{
    public SceneObject? window;
    public Text? title;

    /// <summary>Where the account buttons go; <see cref="accountButton"/> (kept elsewhere, hidden) is their template.</summary>
    public SceneObject? accounts;

    public Button? accountButton;
    public InputField? newName;

    /// <summary>Says why "Continue" did not go on (nothing typed, too long a name).</summary>
    public Text? hint;

    AccountChooser? open;
    readonly List<QuestionBoard<AccountChooser>> boards = [];

    protected override void OnEnabled()
    {
        foreach (var service in (IPlatformAccountSignIn[])[ServiceRegistry.GoogleAccount, ServiceRegistry.FacebookAccount, ServiceRegistry.AppleAccount])
        {
            if (service is not PlatformAccountStandIn standIn) continue;
            standIn.Choosers.Asked += Show;
            boards.Add(standIn.Choosers);
            if (standIn.Choosers.Current is { IsOpen: true } waiting) Show(waiting);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var board in boards) board.Asked -= Show;
        boards.Clear();
    }

    void Show(AccountChooser chooser)
    {
        open = chooser;
        if (title != null) title.Content = "Sign in with " + ProviderName(chooser.ProviderId);
        if (newName != null) newName.Text = "";
        if (hint != null) hint.Content = "";
        if (accounts != null && accountButton != null)
        {
            foreach (var old in accounts.Children.ToList()) SceneObject.Destroy(old);
            foreach (var name in chooser.AccountNames)
            {
                var b = SceneObject.Instantiate(accountButton.Owner, accounts).GetBehaviour<Button>()!;
                b.Owner.SetActive(true);
                if (b.Owner.Find("Text")?.GetBehaviour<Text>() is { } label) label.Content = name;
                b.OnClick.AddListener(() => Choose(name));
            }
        }
        window?.SetActive(true);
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

    public void Choose(string name)
    {
        if (open == null || !open.Choose(name)) return;
        Close();
    }

    public void Cancel()
    {
        open?.Cancel();
        Close();
    }

    void Close()
    {
        open = null;
        window?.SetActive(false);
    }
}

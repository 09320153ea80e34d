/*
 * Builds the sign-in window's widgets and returns those needed later. It attaches no handlers:
 * GmScene.Build wires the button and the password's submit to GM_Login, which reads the fields,
 * writes the message and shows or hides the box.
 */
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.login;

/// <summary>Builds the GM scene's sign-in box: the title, the e-mail and password fields, the sign-in button and the message line.</summary>
public static class GmLoginLayout
{
    const float Gap = 14;

    public static GmLoginParts Build(SceneObject canvas)
    {
        var frame = UiFactory.Window(canvas, "GM Login", "GM Tool", UiBox.Whole.Centered(0.46f, 0.58f));
        // The box closes only by signing in.
        frame.Close.Owner.SetActive(false);
        // One weight per row indexed below; the button's row gets 1.2 of 5.2 shares of the height
        // left after the gaps.
        var rows = UiBox.Whole.Rows(Gap, 1, 1, 1, 1.2f, 1);
        var hint = UiFactory.Label(frame.Content.Owner, "Hint", "Sign in with your own game-master account.", UiTheme.BodySize, UiTheme.TextDark);
        rows[0].Apply(hint.RectTransform);
        var email = Field(frame.Content.Owner, "Email", "E-mail address", InputContentType.Standard, rows[1]);
        var password = Field(frame.Content.Owner, "Password", "Password", InputContentType.Password, rows[2]);
        var signIn = UiFactory.Button(frame.Content.Owner, "Sign In", "Sign in", ButtonStyle.Green);
        rows[3].Columns(Gap, 1, 2, 1)[1].Apply(signIn.RectTransform);
        var message = UiFactory.Label(frame.Content.Owner, "Message", "", UiTheme.SmallSize, UiTheme.Red);
        message.Bold = true;
        // The text can come from a sign-in error or the server, so markup in it must not be
        // interpreted.
        message.RichText = false;
        rows[4].Apply(message.RectTransform);
        return new GmLoginParts(frame.Root, email, password, signIn, message);
    }

    static InputField Field(SceneObject parent, string name, string hint, InputContentType type, UiBox place)
    {
        var field = UiFactory.InputField(parent, name, hint, 254, type);
        // The middle of 1:6:1 takes three quarters of the width left after two gaps.
        place.Columns(Gap, 1, 6, 1)[1].Apply(field.RectTransform);
        return field;
    }
}

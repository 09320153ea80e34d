using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.tools;

/// <summary>
/// Builds the data tools' tab: the compensation mail on the left (the batch's server, the campaign, the list
/// file, send, and the report of each player) and the record copy on the right (source server, name or uid,
/// the name switch, target server and uid, copy and check, and the outcome). Their behaviours sit on
/// <paramref name="holder"/>, which stays active, so a batch goes on while another tab shows.
/// </summary>
public static class GmToolsLayout
{
    const float Gap = 12;

    public static (GM_ToolLoop Mail, GM_TransFerUserData Copy) Build(SceneObject panel, SceneObject holder)
    {
        var (mailSide, copySide) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Columns(UiTheme.SafeMargin, 1, 1));
        var mailRows = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 1, 1, 1, 1, 4.5f);
        var mail = Section(panel, "Compensation Mail", "Compensation mail (100 diamonds)", mailSide, mailRows[0]);
        var server = Field(mail, "Server", "Server", "Server index of plain uids", mailRows[1]);
        server.Text = "0";
        var campaign = Field(mail, "Campaign", "Campaign", "A name for this batch", mailRows[2]);
        var file = Field(mail, "File", "List file", BatchMailList.DefaultFile, mailRows[3]);
        file.Text = BatchMailList.DefaultFile;
        var send = UiFactory.Button(mail, "Send", "Send", ButtonStyle.Green);
        mailRows[4].Columns(Gap, 1, 2, 1)[1].Apply(send.RectTransform);
        var mailReport = Report(mail, mailRows[5]);

        var copyRows = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 1, 1, 1, 1, 1, 1, 2.5f);
        var copy = Section(panel, "Record Copy", "Copy a record", copySide, copyRows[0]);
        var source = Field(copy, "Source Server", "From server", "Server index", copyRows[1]);
        var id1 = Field(copy, "Source", "Name or UID", "Character name or uid", copyRows[2]);
        var byName = UiFactory.Toggle(copy, "By Name", "The source is a character name");
        copyRows[3].Apply(byName.RectTransform);
        byName.IsOn = false;
        byName.Label!.Color = UiTheme.TextLight;
        var targetServer = Field(copy, "Target Server", "To server", "Server index", copyRows[4]);
        var id2 = Field(copy, "Target", "To UID", "Target uid", copyRows[5]);
        var (copyPlace, checkPlace) = Two(copyRows[6].Columns(Gap, 1, 1));
        var copyButton = UiFactory.Button(copy, "Copy", "Copy", ButtonStyle.Red);
        copyPlace.Apply(copyButton.RectTransform);
        var check = UiFactory.Button(copy, "Check", "Check", ButtonStyle.Gold);
        checkPlace.Apply(check.RectTransform);
        var copyReport = Report(copy, copyRows[7]);

        var loop = holder.AddBehaviour<GM_ToolLoop>(l => l.parts = new MailToolParts(server, campaign, file, send, mailReport));
        var transfer = holder.AddBehaviour<GM_TransFerUserData>(t =>
        {
            t.server = source;
            t.id1 = id1;
            t.userName = byName;
            t.target_server = targetServer;
            t.id2 = id2;
            t.parts = new CopyToolParts(copyButton, check, copyReport);
        });
        send.OnClick.AddListener(loop.Loop);
        copyButton.OnClick.AddListener(transfer.Transfer);
        check.OnClick.AddListener(transfer.OnlyCheckName);
        return (loop, transfer);
    }

    /// <summary>A dark panel with its heading in the first row.</summary>
    static SceneObject Section(SceneObject parent, string name, string heading, UiBox place, UiBox headingRow)
    {
        var section = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(section.RectTransform);
        var title = UiFactory.Label(section.Owner, "Heading", heading, UiTheme.TitleSize, UiTheme.Gold, Alignment.Left);
        title.Bold = true;
        headingRow.Apply(title.RectTransform);
        return section.Owner;
    }

    /// <summary>A caption and its field in one row.</summary>
    static InputField Field(SceneObject parent, string name, string caption, string hint, UiBox row)
    {
        var (captionPlace, fieldPlace) = Two(row.Columns(Gap, 1, 2.4f));
        var label = UiFactory.Label(parent, name + " Caption", caption, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        captionPlace.Apply(label.RectTransform);
        var field = UiFactory.InputField(parent, name, hint, 512);
        fieldPlace.Apply(field.RectTransform);
        return field;
    }

    static Text Report(SceneObject parent, UiBox place)
    {
        var report = UiFactory.Label(parent, "Report", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.TopLeft);
        report.RichText = false;
        place.Apply(report.RectTransform);
        return report;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}

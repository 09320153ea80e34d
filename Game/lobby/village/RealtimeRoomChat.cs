using Game.shell.ui;
using Platform.Engine;
using Platform.UI.TextInput;

namespace Game.lobby.village;

/// <summary>The village's chat line: what the player types goes into the bubble over their character; it hides while a window is open.</summary>
public class RealtimeRoomChat : Behaviour
{
    public InputField? input;
    public SceneObject? headChat;

    public void SendMessage()
    {
        if (Net_HeadChat_View.instance is not { } view || input == null) return;
        if (view.Say(input.Text)) input.Text = "";
    }

    protected override void OnUpdate()
    {
        if (headChat != null && headChat.ActiveSelf == WindowsBase.isOpen) headChat.SetActive(!WindowsBase.isOpen);
    }
}

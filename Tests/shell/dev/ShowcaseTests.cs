/*
 * Walks through the shell showcase by tapping its buttons, first in English and then in Thai. The
 * message box, the reward window and the currency display are reached through their static
 * instances, so the scene must be loaded and stepped before they are read.
 */
using Game.shell.dev;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Engine;

namespace Tests.shell.dev;

public class ShowcaseTests : ShellFixture
{
    [Fact]
    public void The_showcase_shows_the_shell_in_English_and_in_Thai()
    {
        Scenes.Register(ShellShowcase.SceneName, ShellShowcase.Build);
        Runtime.LoadSceneNow(Runtime.FindScene(ShellShowcase.SceneName)!);
        Runtime.Step();
        SceneObject Button(string name) => SceneObject.FindByPath("Showcase/Shell Showcase/Content/" + name)!;
        // The panel is looked up once and read again after the language switch, so the same box
        // has to show the new texts.
        var plain = Warning_Window.warning!.Owner.Find(Warning_Window.PlainPanel)!;

        Tap(Button("Plain box"));
        Assert.Equal("Not enough coins", TextAt(plain, "BG/Text"));
        Assert.Equal("Notice", TextAt(plain, "BG/Title/Text"));
        Tap(plain.Find("BG/Close")!);
        Assert.Equal("1.23m", Currency_Hud.instance!.txt_coin!.Content);

        Tap(Button("English - ไทย"));
        Tap(Button("Plain box"));
        Assert.Equal("เหรียญไม่พอ", TextAt(plain, "BG/Text"));
        Assert.Equal("แจ้งเตือน", TextAt(plain, "BG/Title/Text"));
        Assert.Equal("ปิด", TextAt(plain, "BG/Close/Text"));
        Tap(plain.Find("BG/Close")!);

        Tap(Button("Reward window"));
        var popup = RewardManager.instance!;
        Assert.True(popup.w1!.ActiveSelf);
        Assert.Equal("รางวัล", popup.header!.Content);
        Assert.Equal("+12,345", TextAt(popup.w1, "BG/Items/Cell 0/Amount/Text"));
        // The 12,345 coins shown in the reward window have reached the display: 1.23m before,
        // 1.24m now.
        Assert.Equal("1.24m", Currency_Hud.instance.txt_coin.Content);
    }
}

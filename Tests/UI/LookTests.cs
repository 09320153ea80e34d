/*
 * Checks the look of the themed sprites by sampling their pixels, and the built window by stepping
 * the runtime. Sprites are read straight from their textures with no frame run, while the window
 * test has to advance time first, because its opening animation changes scale and alpha. The
 * fixture's fresh 1280×720 screen makes the expected pixel positions fixed numbers.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.UI;

using Text = Platform.UI.Widgets.Text;

public class LookTests : UiFixture
{
    [Fact]
    public void The_panel_and_button_sprites_are_painted_in_the_palette()
    {
        var panel = UiTheme.PanelSprite(PanelStyle.Parchment);
        var t = panel.Texture;
        Assert.True(panel.HasBorder);
        Assert.Equal(UiTheme.Parchment, t.GetPixel(32, 32));
        Assert.Equal(UiTheme.ParchmentBorder.ToHex(), t.GetPixel(32, 3).ToHex());     // the 3-pixel border at the top
        Assert.Equal(0, t.GetPixel(0, 0).A);                                         // a rounded corner
        var shadow = t.GetPixel(32, 62);
        Assert.True(shadow.A is > 0 and < 0.5f && shadow.R == 0);                     // soft shadow under the bottom edge

        var button = UiTheme.ButtonSprite(ButtonStyle.Green).Texture;
        Assert.True(button.GetPixel(24, 12).G > button.GetPixel(24, 34).G);           // lighter top half
        // Two requests for one style must give the same instance, so callers share a sprite and
        // must not alter it.
        Assert.Same(UiTheme.ButtonSprite(ButtonStyle.Green), UiTheme.ButtonSprite(ButtonStyle.Green));
    }

    [Fact]
    public void A_window_has_a_title_ribbon_a_close_button_and_opens_with_a_pop()
    {
        var canvas = UiFactory.Canvas("Canvas GUI Lobby");
        var window = UiFactory.Window(canvas.Owner, "Warning Window", "Notice", new Vector2(600, 400));
        var ok = UiFactory.Button(window.Content.Owner, "OK", "OK");
        Runtime.Step();
        // One frame in, the pop is still growing; the click further down needs the window at full
        // scale, or the button's centre would be elsewhere.
        Assert.True(window.Root.Transform.LocalScale.X < 1);

        Runtime.RunFor(0.2);
        Assert.Equal(Vector3.One, window.Root.Transform.LocalScale);
        Assert.Equal(1, window.Root.GetBehaviour<CanvasGroup>()!.Alpha);
        Assert.Same(window.Title, window.Root.Find("Title/Text")!.GetBehaviour<Text>());
        Assert.Equal(UiTheme.TitleSize, window.Title.FontSize);
        Assert.Same(ok.Owner, canvas.Owner.Find("Warning Window/Content/OK"));

        // The close button sits on the window's top-right corner (the window spans 340..940 by 160..560).
        var close = ((RectTransform)window.Close.Transform).ScreenRect;
        Assert.Equal(new Vector2(940 - 14, 160 + 14), close.Center);
        var closed = 0;
        window.Close.OnClick.AddListener(() => closed++);
        Click(close.Center);
        Assert.Equal(1, closed);
        // The topmost hit must be the button itself, so nothing drawn over it, such as a label,
        // may take the pointer.
        Assert.Equal("Close", UiRaycaster.RaycastAll(close.Center)[0].Object.Name);
    }
}

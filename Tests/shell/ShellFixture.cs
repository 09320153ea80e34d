/*
 * Gives each shell test a clean start and a way to drive the UI. The constructor empties the
 * game's static state, registers the scripted sign-in, starts collecting log lines and stops the
 * effect and music sources. Dispose runs the same ClearStatics again, so what a test leaves behind
 * does not reach the next one. Tests press controls through Tap, which works on the shared input
 * state and steps the runtime, and read labels back through TextAt.
 */
using System.Numerics;
using Game.combat.battle;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.ui;
using Game.shops.diamondshop;
using Game.social;
using Game.social.mail;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Tests.Engine;
using Tests.Services;

namespace Tests.shell;

/// <summary>
/// A fresh runtime with the shell's statics cleared (a new runtime drops the old objects without their
/// callbacks, so the singletons would still point at them), a scripted signed-in player and the log's
/// lines collected.
/// </summary>
public abstract class ShellFixture : EngineFixture
{
    protected readonly ScriptedSignIn SignIn = new("player-1");
    protected readonly List<string> LogLines = [];

    protected ShellFixture()
    {
        ClearStatics();
        ServiceRegistry.SignIn = SignIn;
        // The log's event is static and would keep this fixture alive and its list growing, so
        // Dispose has to remove the same handler.
        Log.LineWritten += Collect;
        GameAudio.System.Effects.Stop();
        GameAudio.System.Music.Stop();
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        ClearStatics();
        ServiceRegistry.Reset();
        InputState.Reset();
        base.Dispose();
    }

    void Collect(LogLevel level, string message) => LogLines.Add(message);

    static void ClearStatics()
    {
        Warning_Window.warning = null;
        Warning_Window.currentAction = null;
        Loading_Window.instance = null;
        // This one goes back to its constant, not to null, so a timeout changed by one test does
        // not carry over to the next.
        Loading_Window.timeout = Loading_Window.TopupSeconds;
        Loading_Window.detail3 = null;
        WindowsBase.isOpen = false;
        WindowsBase.currentWindow = null;
        WindowsBase.openWindowObjectList.Clear();
        LanguageManager.instance = null;
        AudioManager.instance = null;
        SoundManagerRoot.instance = null;
        SettingManager.instance = null;
        RewardManager.instance = null;
        Currency_Hud.instance = null;
        PlayerStatus.instance = null;
        GameCounter.instance = null;
        CombatManager.instance = null;
        DiamondShop_window.instance = null;
        T_Static.isShowing = false;
        MailBoxWindow.mailList.Clear();
        // Sixty new slots, indexed 0 to 59, replace the old list, so items from an earlier test
        // are gone and code that indexes the bag still finds its slots.
        CharacterInventory.inventorySlot = Enumerable.Range(0, 60).Select(i => new Slot(i, SlotType.InventorySlot)).ToList();
        Online_LoadData.ClearReferences();
    }

    protected static string TextAt(SceneObject root, string path) => Label.Get(root.Find(path));

    /// <summary>A tap on a control, as the window would deliver it: down in one frame, up in the next.</summary>
    protected void Tap(SceneObject control)
    {
        // Layout has to be up to date before the rectangle is read, or a control made in this
        // frame could be tapped at an old position.
        Canvas.ForceUpdateCanvases();
        var r = ((RectTransform)control.Transform).ScreenRect;
        InputState.SetPointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        foreach (var down in (bool[])[true, false])
        {
            // Each pass opens an input frame, changes the button and steps, in that order, so the
            // press has been handled before the release is set.
            InputState.BeginFrame();
            InputState.SetButton(PointerButton.Left, down);
            Runtime.Step();
        }
    }
}

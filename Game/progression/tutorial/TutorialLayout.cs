using System.Numerics;
using Game.items;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.idle;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.tutorial;

/// <summary>
/// The lobby's tutorial objects: the manager with one step object per step of the content, the camera focus,
/// the idle-bonus check it starts, and the last step's gift panel. The step objects lie on a canvas of their
/// own above the lobby's interface, its windows and the currency bar, below the reward popup, the loading
/// overlay and the message box.
/// </summary>
public static class TutorialLayout
{
    /// <summary>Over the windows layer, so a step can point into an open window; under the boxes that open over windows.</summary>
    public const int SortingOrder = ShellScreens.WindowOrder + 50;
    public const string CanvasName = "Tutorial";
    public const string SkipText = "Skip tutorial";

    static readonly Color dim = new(0.05f, 0.04f, 0.12f, 0.62f);

    /// <summary>Where the steps' JSON text comes from (the "TutorialSteps" asset of the "item" bundle); set at start-up.</summary>
    public static Func<string?>? StepSource { get; set; }

    public static TutorialManager Build(SceneObject character, FollowCamera? camera)
    {
        // The shops build the idle bonus with its window; a scene without them gets the bare check.
        var afk = SceneObject.FindBehaviour<AFK_Bonus_Window>() ?? new SceneObject("AFK_Bonus_Window").AddBehaviour<AFK_Bonus_Window>();
        new SceneObject("FocusTutorial").AddBehaviour<FocusTutorial>(f =>
        {
            f.cameraF = camera;
            f.oldTarget = character;
        });
        var manager = new SceneObject("TutorialManager").AddBehaviour<TutorialManager>(m => m.afk = afk);
        var content = StepSource?.Invoke() is { } json ? TutorialContent.Load(json) : null;
        if (content == null)
        {
            // No step objects: the manager still settles the flags and starts the idle-bonus check, and shows nothing.
            Log.Error("The tutorial's steps are missing; the tutorial does not show.");
            return manager;
        }
        var canvas = UiFactory.Canvas(CanvasName, SortingOrder).Owner;
        for (var i = 0; i <= T_Static.TUTORIAL_COMPLETE; i++)
            manager.t_objectList.Add(content.Step(i) is { } data ? StepObject(canvas, data, manager, content) : null);
        return manager;
    }

    static SceneObject StepObject(SceneObject canvas, TutorialStepData data, TutorialManager manager, TutorialContent content)
    {
        var root = UiFactory.Element("Tutorial Step " + data.step, canvas);
        root.Stretch();
        var view = root.Owner.AddBehaviour<TutorialStepView>(v =>
        {
            v.step = data.step;
            v.targets = data.targets;
            v.arrowKind = data.arrow;
            v.block = data.block;
            v.focus = data.focus;
            v.keepClear = data.keepClear;
        });
        view.masks = new[] { "Dim Top", "Dim Bottom", "Dim Left", "Dim Right" }
            .Select(name => Corner(UiFactory.Image(root.Owner, name, null, data.block ? dim : new Color(0, 0, 0, 0)).RectTransform)).ToArray();

        var arrow = UiFactory.Image(root.Owner, "Arrow", UiTheme.PointerSprite);
        arrow.RaycastTarget = false;
        arrow.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        arrow.RectTransform.SizeDelta = new Vector2(64, 64);
        view.arrow = arrow.RectTransform;

        var isEnd = data.step == T_Static.TUTORIAL_COMPLETE;
        var bubble = UiFactory.Panel(root.Owner, "Bubble");
        bubble.RaycastTarget = false;
        bubble.RectTransform.SizeDelta = isEnd ? new Vector2(560, 340) : new Vector2(460, 164);
        Corner(bubble.RectTransform);
        view.bubble = bubble.RectTransform;
        var text = L.Translated(UiFactory.Label(bubble.Owner, "Text", L.T(data.text), UiTheme.BodySize, UiTheme.TextDark), data.text);
        text.Wrap = true;
        text.RectTransform.Stretch(isEnd ? new UiPadding(28, 28, 24, 224) : new UiPadding(22, 22, 16, 72));

        if (isEnd) GiftRow(bubble.Owner, root.Owner, manager, content);
        if (data.button.Length > 0)
        {
            var hook = root.Owner.AddBehaviour<ClickToCompleteTutorial>();
            var button = L.Translated(UiFactory.Button(bubble.Owner, "Button", L.T(data.button)), data.button);
            button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(220, 64));
            button.OnClick.AddListener(() => hook.Complete(data.step));
        }
        else
        {
            var skip = L.Translated(UiFactory.Button(bubble.Owner, "Skip", L.T(SkipText), ButtonStyle.Grey), SkipText);
            skip.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 16), new Vector2(176, 48));
            skip.OnClick.AddListener(() => TutorialManager.instance?.SkipAllTutorial());
        }
        root.Owner.SetActive(false);
        return root.Owner;
    }

    /// <summary>An element placed from the canvas's lower-left corner by its own lower-left corner.</summary>
    static RectTransform Corner(RectTransform rt)
    {
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        return rt;
    }

    static void GiftRow(SceneObject bubble, SceneObject step, TutorialManager manager, TutorialContent content)
    {
        var icons = new Image[3];
        for (var k = 0; k < 3; k++)
        {
            var frame = UiFactory.Image(bubble, "Gift " + (k + 1), UiTheme.RoundButtonSprite(ButtonStyle.Gold));
            frame.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((k - 1) * 120, 112), new Vector2(96, 96));
            icons[k] = UiFactory.Image(frame.Owner, "Icon");
            icons[k].RectTransform.Stretch(UiPadding.All(16));
        }
        manager.gift = step.AddBehaviour<TutorialCompleteGiftItem>(g =>
        {
            g.slot1 = GiftItems(content, 0);
            g.slot2 = GiftItems(content, 1);
            g.slot3 = GiftItems(content, 2);
            (g.slotIcon1, g.slotIcon2, g.slotIcon3) = (icons[0], icons[1], icons[2]);
        });
    }

    static List<ItemData> GiftItems(TutorialContent content, int k)
    {
        var items = new List<ItemData>();
        if (k >= content.gift.Count || content.gift[k] is not { } codes) return items;
        foreach (var code in codes)
        {
            if (ItemPoolManager.instance?.GetItemByString(code + "|1|") is { } item) items.Add(item);
            else Log.Warning($"Tutorial steps: the gift item \"{code}\" is not in the item catalogue; it is left out.");
        }
        return items;
    }
}

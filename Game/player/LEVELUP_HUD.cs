/*
 * Build makes the canvas with its banner switched off and attaches this behaviour to the canvas,
 * and OnStart registers it in the static instance. PlayerStatus.AdoptLevelling calls
 * Show_GUD_LevelUp through that instance once it has stored the higher level, since the text is
 * read from the player at that moment. Each showing starts a routine that switches the banner off
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.shell.audio;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.player;

/// <summary>The level-up banner: shows the new level for a few seconds.</summary>
public class LEVELUP_HUD : Behaviour
{
    public static LEVELUP_HUD? instance;

    public Text? textLevelUp;

    /// <summary>Seconds the banner stays visible.</summary>
    public float time = 2f;

    /// <summary>The banner's visible part.</summary>
    public SceneObject? levelUp;

    public Canvas? canvas;

    protected override void OnStart()
    {
        // A second live banner destroys its own owner and leaves the registered one in place; a
        // dead instance is replaced.
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        canvas ??= GetBehaviour<Canvas>();
        instance = this;
        if (textLevelUp != null) textLevelUp.Content = LevelText();
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate is destroyed too, and must not clear the survivor's registration.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Falls back to "1" while no player is registered.
    /// </summary>
    static string LevelText() => (PlayerStatus.instance?.GetLevel() ?? 1).ToString(CultureInfo.InvariantCulture);

    public void Show_GUD_LevelUp()
    {
        // Drops the hide still pending from an earlier showing. With time at 2, a second level-up
        // after 1.5 seconds would otherwise vanish 0.5 seconds later.
        StopAllRoutines();
        if (textLevelUp != null) textLevelUp.Content = LevelText();
        levelUp?.SetActive(true);
        if (AudioManager.instance is { IsAlive: true } audio) AudioManager.PlaySFX(audio.auditoClipUI.levelup, 1f);
        StartRoutine(Hide());
    }

    IEnumerator Hide()
    {
        yield return Wait.Seconds(time);
        levelUp?.SetActive(false);
    }

    /// <summary>Builds the banner: a gold ribbon across the top third with "LEVEL UP" and the level.</summary>
    public static LEVELUP_HUD Build()
    {
        var canvas = UiFactory.Canvas("LEVELUP_HUD", sortingOrder: 300);
        var banner = UiFactory.Element("LevelUp", canvas.Owner);
        banner.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(520, 150));
        var ribbon = UiFactory.Image(banner.Owner, "Ribbon", UiTheme.Ribbon);
        ribbon.RectTransform.Stretch();
        ribbon.Type = ImageType.Sliced;
        var title = UiFactory.Element("title", banner.Owner);
        title.Stretch(new UiPadding(0, 0, 0, 70));
        UiFactory.Label(title.Owner, "Title", "LEVEL UP", UiTheme.TitleSize, UiTheme.TextDark);
        var number = UiFactory.Element("level up", banner.Owner);
        number.Stretch(new UiPadding(0, 0, 60, 10));
        var text = UiFactory.Label(number.Owner, "Text (TMP)", "1", 44, UiTheme.TextDark);
        text.Bold = true;
        // Only the banner is switched off; the canvas object carrying the behaviour is left as it
        // is.
        banner.Owner.SetActive(false);
        return canvas.Owner.AddBehaviour<LEVELUP_HUD>(h =>
        {
            h.levelUp = banner.Owner;
            h.textLevelUp = text;
            h.canvas = canvas;
        });
    }
}

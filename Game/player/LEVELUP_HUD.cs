using System.Collections;
using Platform.Engine;

namespace Game.player;

/// <summary>The level-up banner: shows the new level for a few seconds.</summary>
public class LEVELUP_HUD : Behaviour
{
    public static LEVELUP_HUD? instance;

    /// <summary>Seconds the banner stays visible.</summary>
    public float time = 2f;

    /// <summary>The banner's visible part.</summary>
    public SceneObject? levelUp;

    /// <summary>Shows the level on the banner (the window layer binds it to the banner's text).</summary>
    public Action<string>? textLevelUp;

    protected override void OnStart()
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        textLevelUp?.Invoke(LevelText());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static string LevelText() => (PlayerStatus.instance?.GetLevel() ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Show_GUD_LevelUp()
    {
        StopAllRoutines();
        textLevelUp?.Invoke(LevelText());
        if (Owner.ChildCount > 0) Owner.GetChild(0).SetActive(true);
        LevelUpSound?.Invoke();
        StartRoutine(Hide());
    }

    /// <summary>Plays the level-up sound when the audio manager exists.</summary>
    public static Action? LevelUpSound;

    IEnumerator Hide()
    {
        yield return Wait.Seconds(time);
        levelUp?.SetActive(false);
    }
}

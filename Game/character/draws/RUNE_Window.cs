using Platform.Engine;

namespace Game.character.draws;

/// <summary>The rune window.</summary>
public class RUNE_Window : Behaviour
{
    public static RUNE_Window? instance;

    public SceneObject? window;
    public bool isOpening;

    public void UpdateSlot() { }
}

using Platform.Engine;

namespace Game.lobby.pets;

/// <summary>The pet a card of the pet window stands for.</summary>
public class SelectedIndex : Behaviour
{
    public int index;
}

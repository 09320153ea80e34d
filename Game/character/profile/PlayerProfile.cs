using Game.shell;

namespace Game.character.profile;

/// <summary>The player's own profile window.</summary>
public class PlayerProfile : WindowsBase
{
    /// <summary>Fills the STR detail panel's value texts with the attribute's shares.</summary>
    public void OnClickStr() { }

    public void OnClickAgi() { }

    public void OnClickInt() { }
}

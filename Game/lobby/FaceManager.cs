using Platform.Engine;

namespace Game.lobby;

/// <summary>
/// The face of a character figure. Only what the inventory's dressing calls so far; the character look
/// fills in the face object it shows and hides.
/// </summary>
public class FaceManager : Behaviour
{
    public virtual void ShowFace() { }

    public virtual void HideFace() { }
}

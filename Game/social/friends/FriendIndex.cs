using Platform.Engine;

namespace Game.social.friends;

/// <summary>On each card of the friends window: the position, in the friend list or the request list, of the entry the card shows.</summary>
public class FriendIndex : Behaviour
{
    public int index;
}

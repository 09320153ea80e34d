namespace Game.social;

/// <summary>A mail, stored whole as JSON under a push key of the user's "mail" node.</summary>
public class MailData
{
    public const int NEWS = 0;
    public const int LOST_ITEM = 1;
    public const int GIFT = 2;
    public const int WELLCOM_ADVENTURE = 3;
    public const int WORLD_BOSS_REWARD = 4;

    [NonSerialized]
    public string mailKey = "";

    public int mailType;

    /// <summary>A reward string.</summary>
    public string mailData = "";

    public bool readed;
    public bool isDelete;
    public string msg = "";
}

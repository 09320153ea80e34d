namespace Game.chat.emoji;

/// <summary>The emoji's categories.</summary>
public enum Category
{
    All,
}

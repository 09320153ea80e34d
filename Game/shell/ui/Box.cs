namespace Game.shell.ui;

/// <summary>The edge insets of one platform.</summary>
[Serializable]
public class Box
{
    public float top;
    public float bottom;
    public float left;
    public float right;
}

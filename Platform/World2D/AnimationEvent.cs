namespace Platform.World2D;

/// <summary>
/// A named call at a time of a clip ("SkillTrigger" with the text "Hit1", "Camera_Shake" with the number
/// 0.5). The animator hands it to the receivers on its object, which know their names from a fixed table.
/// <see cref="Object"/> carries what data cannot (an audio clip, say) for clips built in code.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Name = "";
    public string Text = "";
    public float Float;
    public int Int;
    public object? Object;
}

namespace Platform.World2D;

/// <summary>How a condition tests its parameter: <see cref="If"/> and <see cref="IfNot"/> for bools and
/// triggers (a set trigger passes <see cref="If"/> and is used up when its transition is taken), the
/// comparisons with the threshold for ints and floats.</summary>
public enum AnimationConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

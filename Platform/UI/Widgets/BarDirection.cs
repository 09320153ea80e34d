namespace Platform.UI.Widgets;

/// <summary>Which way a slider or a scroll bar grows from its minimum.</summary>
public enum BarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

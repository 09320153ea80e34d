namespace Platform.UI.Widgets;

/// <summary>What happens to lines that do not fit a text's rectangle vertically: drawn anyway, or dropped.</summary>
public enum TextOverflow { Overflow, Truncate }

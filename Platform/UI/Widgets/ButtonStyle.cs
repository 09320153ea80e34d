namespace Platform.UI.Widgets;

/// <summary>The button colours of the look: confirm, danger, reward/currency, and disabled.</summary>
public enum ButtonStyle { Green, Red, Gold, Grey }

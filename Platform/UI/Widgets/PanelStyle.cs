namespace Platform.UI.Widgets;

/// <summary>The two panel looks: parchment windows and dark blue-violet panels.</summary>
public enum PanelStyle { Parchment, Dark }

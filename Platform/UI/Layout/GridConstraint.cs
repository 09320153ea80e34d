namespace Platform.UI.Layout;

/// <summary>How a grid decides its number of columns: as many as fit, a fixed count of columns, or a fixed count of rows.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

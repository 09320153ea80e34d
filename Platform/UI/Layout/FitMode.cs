namespace Platform.UI.Layout;

/// <summary>What a content size fitter sizes its element to on one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

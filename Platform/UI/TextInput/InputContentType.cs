namespace Platform.UI.TextInput;

/// <summary>What an input field accepts and shows: any text; a whole number (digits, one leading minus); or
/// any text shown as stars.</summary>
public enum InputContentType { Standard, Integer, Password }

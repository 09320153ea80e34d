namespace Game.shell.language;

/// <summary>
/// The interface languages, in the order of the translation tables: the index of a value is the index of
/// its entry in every list of translated texts (item names and descriptions included).
/// </summary>
public enum Language
{
    English,
    Thai,
    French,
    Spanish,
    Russian,
    Korean,
    Japanese,
    Chinese,
    Vietnam,
}

/*
 * Numbers the buttons 0 to 2, which InputState uses as array indexes.
 */
namespace Platform.Input;

public enum PointerButton { Left, Right, Middle }

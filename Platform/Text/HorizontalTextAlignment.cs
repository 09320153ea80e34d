/*
 * Lists the horizontal placements for text; the zero value is Left.
 */
namespace Platform.Text;

public enum HorizontalTextAlignment { Left, Center, Right }

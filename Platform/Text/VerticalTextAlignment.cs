/*
 * Chooses how far TextLayout shifts lines down the box.
 */
namespace Platform.Text;

/// <summary>
/// Height 0 makes all three place text alike.
/// </summary>
public enum VerticalTextAlignment { Top, Middle, Bottom }

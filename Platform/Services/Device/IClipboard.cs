/*
 * Reads and replaces the clipboard's text through two synchronous calls.
 */
namespace Platform.Services.Device;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

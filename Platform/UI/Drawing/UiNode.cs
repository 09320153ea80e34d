using System.Numerics;
using Platform.Rendering;
using Platform.UI.Layout;

namespace Platform.UI.Drawing;

/// <summary>One element as the UI walk reaches it: its matrix to screen pixels (y up), its local rectangle
/// (pivot-relative), the alpha of its canvas groups, the clip (screen pixels, y up) and whether clicks may hit it.</summary>
internal readonly record struct UiNode(RectTransform Rect, Matrix3x2 World, RectF LocalRect, float Alpha, RectF? Clip, bool BlocksRaycasts);

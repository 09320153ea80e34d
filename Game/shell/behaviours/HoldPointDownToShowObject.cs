using Platform.Engine;
using Platform.UI.Events;

namespace Game.shell.behaviours;

/// <summary>Shows an object while the pointer is held down on this one.</summary>
public class HoldPointDownToShowObject : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? objectToShow;

    public void OnPointerDown(PointerEventData pointer) => objectToShow?.SetActive(true);

    public void OnPointerUp(PointerEventData pointer) => objectToShow?.SetActive(false);
}

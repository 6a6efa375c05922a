namespace Furrow.Engine;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click while the button is active and interactable.</summary>
    public EngineEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        onClick.Invoke();
    }
}

namespace Furrow.Engine;

/// <summary>A press and release both happened over this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

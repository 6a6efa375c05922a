namespace Furrow.Engine;

/// <summary>The pointer moved during a drag that this object began.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

namespace Furrow.Engine;

/// <summary>The pointer was released at the end of a drag that this object began.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

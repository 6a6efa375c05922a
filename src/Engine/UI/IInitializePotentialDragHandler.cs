namespace Furrow.Engine;

/// <summary>A press found this object as its drag target; the handler may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

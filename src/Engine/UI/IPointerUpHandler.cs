namespace Furrow.Engine;

/// <summary>The pointer press that this object received was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

namespace Furrow.Engine;

/// <summary>Marker of every pointer-event handler interface; components implementing one receive UI events.</summary>
public interface IEventSystemHandler
{
}
